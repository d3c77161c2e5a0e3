using System.Collections;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Game.Enemies;
using Fusemaze.Game.Level;
using Fusemaze.Game.Player;

namespace Fusemaze.Game.Bombs;

/// <summary>
/// A flame of an explosion: for its first half second it bursts bricks, wounds enemies and kills the
/// player (never on the tutorial level); then it goes harmless and plays its fire sound.
/// </summary>
public sealed class FireBomb : Component
{
    /// <summary>How long a flame hurts what enters it.</summary>
    public const float HurtSeconds = 0.5f;

    public AudioSource? audioSrc;
    public AudioClip? fireSFX;

    protected override void Start()
    {
        audioSrc = GetComponent<AudioSource>();
        if (audioSrc != null) audioSrc.clip = fireSFX;
        StartRoutine(PlaySFX(HurtSeconds));
    }

    public IEnumerator PlaySFX(float wait)
    {
        yield return new WaitForSeconds(wait);
        audioSrc?.Play();
        var volume = GetComponent<BoxCollider>();
        if (volume != null) volume.enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Brick)) other.gameObject.GetComponent<Brick>()?.explode();
        if (other.gameObject.CompareTag(Tags.Enemy)) other.gameObject.GetComponent<Enemy>()?.TakeDamage();
        if (other.gameObject.CompareTag(Tags.HitBox) && Config.Of(world)?.currentLevel != 1)
            other.transform.parent?.gameObject.GetComponent<PlayerController>()?.Dead();
    }
}
