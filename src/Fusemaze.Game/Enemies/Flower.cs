using System.Collections;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Enemies;

/// <summary>
/// The hiding flower: its animation pops it up out of its pot and tucks it away again, calling
/// <see cref="UnHide"/> and <see cref="Hide()"/> as it does; while hidden it cannot be hurt. Each flower starts
/// its animation after a random wait of up to 3 seconds, so the flowers of a level pop out of step.
/// </summary>
public sealed class Flower : Component
{
    /// <summary>Longest random wait before the animation starts.</summary>
    public const float MaxStartDelay = 3f;

    public bool isHide;
    public GameObject? flower;
    public Animator? anim;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        if (anim != null) anim.enabled = false;
        StartRoutine(Hide(MaxStartDelay * world.Random.Value01()));
    }

    /// <summary>Wait until the frames add up to <paramref name="duration"/> seconds, then start the animation.</summary>
    public IEnumerator Hide(float duration)
    {
        float elapsed = 0;
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            yield return null;
        }
        if (anim != null) anim.enabled = true;
    }

    /// <summary>Animation event: the flower has gone down.</summary>
    public void Hide() => isHide = true;

    /// <summary>Animation event: the flower is coming up.</summary>
    public void UnHide() => isHide = false;

    /// <summary>A visible flower was hit: its animation stops and the flower itself goes.</summary>
    public void Dead()
    {
        if (anim != null) anim.enabled = false;
        flower?.SetActive(false);
        Log.Info("Flower Dead");
    }
}
