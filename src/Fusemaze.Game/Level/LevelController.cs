using System.Collections;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Level;

/// <summary>On a level's root: counts the enemies off and shows the exit door two seconds after the last.</summary>
public sealed class LevelController : Component
{
    public AudioSource? audioSrc;
    public WorldText? txtBombCount;
    public GameObject? door;
    public int enemyCount = 1;

    protected override void Start()
    {
        if (Config.Of(world) is { } config) config.enemyCount = enemyCount;
    }

    /// <summary>A dying enemy of this level counts itself off, once per death.</summary>
    public void EnemyKilled()
    {
        var config = Config.Of(world);
        if (config == null) return;
        config.enemyCount -= 1;
        if (config.enemyCount > 0) return;
        config.isFinish = true;
        StartRoutine(OpenDoor(2f));
    }

    public IEnumerator OpenDoor(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        if (door == null) yield break;
        door.SetActive(true);
        door.GetComponent<Door>()?.audioSrc?.Play();
    }
}
