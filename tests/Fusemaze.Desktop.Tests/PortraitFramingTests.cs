/*
 * Builds a player model for a few skins, turns it by 180 degrees and asks Portraits.Framing for a
 * camera that fits its renderers. Every vertex of the solid meshes is then projected, and the box
 * around the results must stay inside the picture and fill enough of it.
 */
using System.Numerics;
using Fusemaze.Desktop.Rendering;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Game;
using Fusemaze.Game.Content.Models;

namespace Fusemaze.Desktop.Tests;

/// <summary>A skin's portrait camera shows the whole model, filling most of the picture.</summary>
public class PortraitFramingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(7)]
    public void The_portrait_camera_fits_the_whole_model_and_fills_the_picture(int skin)
    {
        var world = GameSetup.AddSystems(new World(1));
        GameModels.Player(world, skin).transform.rotation = Heading.ToRotation(180);
        var renderers = RenderScene.Of(world).Renderers;
        var cam = Portraits.Framing(renderers);
        float left = 1, right = 0, top = 1, bottom = 0;
        foreach (var r in renderers)
        {
            if (r.mesh == null || r.DrawMaterial.IsTransparent) continue;
            foreach (var p in r.mesh.Positions)
            {
                // A 1 by 1 screen makes the coordinates fractions of the picture.
                Assert.True(cam.WorldToScreen(Vector3.Transform(p, r.transform.localToWorld), 1, 1, out var s));
                (left, right, top, bottom) = (MathF.Min(left, s.X), MathF.Max(right, s.X), MathF.Min(top, s.Y), MathF.Max(bottom, s.Y));
            }
        }
        Assert.True(left >= 0 && right <= 1 && top >= 0 && bottom <= 1, $"the model spans x {left:F2}..{right:F2}, y {top:F2}..{bottom:F2}");
        // Only the larger extent has to pass 0.7, so a tall, narrow model passes on height alone.
        Assert.True(MathF.Max(right - left, bottom - top) > 0.7f, $"the model fills only {MathF.Max(right - left, bottom - top):P0} of the picture");
    }
}
