using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// Lets an animation clip fade an image: clips key positions, rotations and scales, so the opacity is keyed
/// as the x scale of the <see cref="source"/> child and copied into the image after the pose is written.
/// A fully clear overlay lets the pointer through to the screen under it.
/// </summary>
public sealed class FadeAlpha : Component
{
    public Image? image;
    public Transform? source;

    protected override void LateUpdate()
    {
        if (image == null || source == null) return;
        float alpha = Math.Clamp(source.localScale.X, 0f, 1f);
        image.color = image.color.WithAlpha(alpha);
        image.raycastTarget = alpha > 0.01f;
    }
}
