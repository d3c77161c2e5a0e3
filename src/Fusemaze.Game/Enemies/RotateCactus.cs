using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Enemies;

/// <summary>
/// The cactus: stands still and, every 3 seconds, turns a quarter turn, one degree per frame, to the next
/// multiple of 90 degrees. <see cref="x"/> is its heading as a world heading and only grows.
/// </summary>
public sealed class RotateCactus : Component
{
    /// <summary>Seconds between two quarter turns.</summary>
    public const float Pause = 3f;

    public float timeRorate = Pause;
    public int x;
    public bool isRotate;

    protected override void Update()
    {
        if (isRotate)
        {
            x++;
            transform.rotation = Heading.ToRotation(x);
            if (x % 90 == 0) isRotate = false;
            return;
        }
        if (timeRorate < 0)
        {
            isRotate = true;
            timeRorate = Pause;
            x++;
        }
        timeRorate -= Time.deltaTime;
    }
}
