using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Player;

/// <summary>The player character: four-way and joystick movement, facing, step sounds, bombs and death.</summary>
public sealed class PlayerController : Component
{
    public enum PlayerDirection { UP = 0, LEFT = 1, DOWN = 2, RIGHT = 3 }

    public List<Template> bombPfbs = new();
    public int currentBomb;
    public Transform? spawnPos;
    public float speed = 1.5f;
    public Joystick? joystick;
    public Transform? playerTransform;
    public Rigidbody? rigidBody;
    public int bombCount { get; set; }
    public int bombSize = 1;
    public GameObject? bombButton;
    public bool isOneHand = true;
    public List<GameObject> skins = new();
    public int currentSkin;
    public Animator? anim;
    public int direction;
    public int step;
    public float stepTimer;
    public PlayerDirection playerDirection = PlayerDirection.UP;
    public bool hitTheWall;

    public void ManualMovement(int dir) => direction = dir;
    public void SwitchMode() { }
    public void CheckWallOn() { }
    public void CheckWallOff() { }
    public void SpawnBomb() { }
    public void Dead() { }
}
