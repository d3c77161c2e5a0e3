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

    public void EnemyKilled() { }
    public IEnumerator OpenDoor(float waitTime) { yield break; }
}
