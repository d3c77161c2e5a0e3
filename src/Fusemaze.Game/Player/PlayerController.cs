using System.Numerics;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Level;
using Fusemaze.Game.Options;

namespace Fusemaze.Game.Player;

/// <summary>The player character: four-way and joystick movement, facing, step sounds, bombs and death.</summary>
public sealed class PlayerController : Component
{
    public enum PlayerDirection { UP = 0, LEFT = 1, DOWN = 2, RIGHT = 3 }

    /// <summary>The walking flag of the character's animation controller.</summary>
    public const string WalkingFlag = "isMove";
    /// <summary>Held four-way movement makes a step sound each time more than this many seconds have gathered.</summary>
    public const float StepInterval = 0.3f;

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

    // The joystick was pushed at the last physics step: its release stops the walk.
    bool stickDeflected;

    protected override void Start()
    {
        rigidBody = GetComponent<Rigidbody>();
        anim = GetComponentInChildren<Animator>();
        currentSkin = Prefs.GetInt(PrefKeys.CurrentSkin, 0);
        currentBomb = Prefs.GetInt(PrefKeys.CurrentBomb, 0);
        // A stored number the lists do not have (an edited or older preferences file) picks the first one.
        if (currentSkin < 0 || currentSkin >= skins.Count)
        {
            if (skins.Count > 0) Log.Warning($"CURRENT_SKIN {currentSkin} names no skin of {skins.Count}; showing skin 0");
            currentSkin = 0;
        }
        if (currentBomb < 0 || currentBomb >= bombPfbs.Count)
        {
            if (bombPfbs.Count > 0) Log.Warning($"CURRENT_BOMB {currentBomb} names no bomb of {bombPfbs.Count}; using bomb 0");
            currentBomb = 0;
        }
        foreach (var skin in skins) skin.SetActive(false);
        if (skins.Count > 0) skins[currentSkin].SetActive(true);
    }

    protected override void Update()
    {
        FourWayMovement();
        if (KeyBindings.DownAny(world, GameAction.Bomb)) SpawnBomb();
        if (!Instance.IsLive(joystick)) SetWalking(false);
    }

    /// <summary>The joystick moves the character directly, at any angle, once per physics step.</summary>
    protected override void FixedUpdate()
    {
        if (Config.Of(world) is { isDead: true }) return;
        float v = 0, h = 0;
        if (Instance.IsLive(joystick))
        {
            v = joystick!.Vertical;
            h = joystick.Horizontal;
        }
        if (v > 0 || h > 0) SetWalking(true);
        // Nothing else ends the walk in one-hand mode: the four-way step leaves the flag alone there.
        bool deflected = v != 0 || h != 0;
        if (stickDeflected && !deflected) SetWalking(false);
        stickDeflected = deflected;
        var mover = playerTransform ?? transform;
        if (v != 0 || h != 0) mover.position += new Vector3(h, 0, v) * speed * Time.deltaTime;
        float a = MathF.Atan2(v, h) * 57.29578f;
        if (a != 0) transform.rotation = Heading.ToRotation(90 - a);
    }

    void FourWayMovement()
    {
        if (!isOneHand) SetWalking(false);
        bool up = KeyBindings.HeldAny(world, GameAction.MoveUp) || direction == 1;
        bool left = KeyBindings.HeldAny(world, GameAction.MoveLeft) || direction == 2;
        bool down = KeyBindings.HeldAny(world, GameAction.MoveDown) || direction == 3;
        bool right = KeyBindings.HeldAny(world, GameAction.MoveRight) || direction == 4;
        if (up) MoveAlongAxis(alongX: false, 2 * speed, 0, PlayerDirection.UP);
        if (left) MoveAlongAxis(alongX: true, -2 * speed, 270, PlayerDirection.LEFT);
        if (down) MoveAlongAxis(alongX: false, -2 * speed, 180, PlayerDirection.DOWN);
        if (right) MoveAlongAxis(alongX: true, 2 * speed, 90, PlayerDirection.RIGHT);
        if (GameOptions.CorneringAssist && (up ? 1 : 0) + (left ? 1 : 0) + (down ? 1 : 0) + (right ? 1 : 0) == 1)
            AssistCorner(alongX: left || right, sign: up || right ? 1 : -1);
    }

    bool cornering;

    /// <summary>One direction pushed: slide sideways into the opening beside the corner ahead, if there is one.</summary>
    void AssistCorner(bool alongX, int sign)
    {
        if (rigidBody == null) return;
        var slide = CorneringAssist.Slide(world, transform.position, CorneringAssist.BodyRadius(gameObject), alongX, sign, 2 * speed, Time.deltaTime);
        // Lined up: the slide stops there rather than coasting past the centre line.
        if (slide == null && cornering) slide = 0f;
        cornering = slide is not null and not 0f;
        if (slide is not float lateral) return;
        var velocity = rigidBody.velocity;
        if (alongX) velocity.Z = lateral;
        else velocity.X = lateral;
        rigidBody.velocity = velocity;
    }

    // Only the component along the direction's axis changes, so two axes held together move diagonally.
    void MoveAlongAxis(bool alongX, float value, float heading, PlayerDirection facing)
    {
        if (rigidBody != null)
        {
            var velocity = rigidBody.velocity;
            if (alongX) velocity.X = value;
            else velocity.Z = value;
            rigidBody.velocity = velocity;
        }
        (playerTransform ?? transform).rotation = Heading.ToRotation(heading);
        SetWalking(true);
        playerDirection = facing;
        StepSound();
    }

    void StepSound()
    {
        if (stepTimer > StepInterval)
        {
            if (step == 0)
            {
                AudioManager.Of(world)?.PlayAt(SoundNames.Step1, transform.position);
                step = 1;
            }
            else
            {
                AudioManager.Of(world)?.PlayAt(SoundNames.Step2, transform.position);
                step = 0;
            }
            stepTimer = 0;
        }
        else stepTimer += Time.deltaTime;
    }

    void SetWalking(bool walking) => anim?.SetBool(WalkingFlag, walking);

    /// <summary>Bound to the direction pad: 1 up, 2 left, 3 down, 4 right while pressed, 0 when released.</summary>
    public void ManualMovement(int dir) => direction = dir;

    /// <summary>Toggles one-hand (joystick) control; the bomb button shows only outside it.</summary>
    public void SwitchMode()
    {
        bool wasOneHand = isOneHand;
        isOneHand = !isOneHand;
        bombButton?.SetActive(wasOneHand);
    }

    public void CheckWallOn()
    {
        hitTheWall = true;
        Log.Info("public void CheckWallOn()");
    }

    public void CheckWallOff()
    {
        hitTheWall = false;
        Log.Info("public void CheckWallOff()");
    }

    /// <summary>
    /// Where a bomb placed from <paramref name="spawn"/> lands: pushed a little ahead of the facing (not
    /// when the probe touches a wall, so it never lands inside one), then onto the nearest cell centre,
    /// halves going to the even cell. The sums are single precision on purpose: 2.1 + 0.4 is exactly
    /// 2.5 there and lands on 2.
    /// </summary>
    public static Vector3 BombCell(Vector3 spawn, PlayerDirection facing, bool touchingWall)
    {
        float dx = 0, dz = 0;
        if (!touchingWall)
        {
            switch (facing)
            {
                case PlayerDirection.UP: dz = 0.4f; break;
                case PlayerDirection.LEFT: dx = -0.3f; break;
                case PlayerDirection.DOWN: dz = -0.2f; break;
                case PlayerDirection.RIGHT: dx = 0.3f; break;
            }
        }
        float x = spawn.X + dx;
        float z = spawn.Z + dz;
        return new Vector3(MathF.Round(x, MidpointRounding.ToEven), spawn.Y, MathF.Round(z, MidpointRounding.ToEven));
    }

    /// <summary>The four-way direction nearest to a heading (0 up, 90 right, 180 down, 270 left).</summary>
    public static PlayerDirection FacingOf(float heading)
    {
        int quarter = (int)MathF.Round(((heading % 360f) + 360f) % 360f / 90f) % 4;
        return quarter switch
        {
            0 => PlayerDirection.UP,
            1 => PlayerDirection.RIGHT,
            2 => PlayerDirection.DOWN,
            _ => PlayerDirection.LEFT,
        };
    }

    readonly List<Collider> cellHits = new();

    /// <summary>A wall or a standing brick fills the cell whose centre is at <paramref name="cell"/>.</summary>
    bool IsSolidCell(Vector3 cell)
    {
        // A sphere well inside the cell: it cannot reach a neighbour's wall, whose face is half a cell away.
        PhysicsWorld.Of(world).OverlapSphere(cell + new Vector3(0, 0.3f, 0), 0.3f, cellHits, includeTriggers: false);
        foreach (var hit in cellHits)
            if (hit.gameObject.CompareTag(Tags.Wall) || hit.gameObject.CompareTag(Tags.Brick)) return true;
        return false;
    }

    /// <summary>Place a bomb on the cell ahead, if one is in hand and the player lives.</summary>
    public void SpawnBomb()
    {
        if (bombCount < 1) return;
        if (Config.Of(world) is { isDead: true }) return;
        // The first level's guide asks for its bomb at one step; before it the bomb is refused, hint shown.
        if (Tutorial.TutorialCotroller.Of(world) is { } tutorial && !tutorial.TakesBomb()) return;
        if (currentBomb < 0 || currentBomb >= bombPfbs.Count)
        {
            Log.Error($"{name}: bomb skin {currentBomb} is not among the {bombPfbs.Count} bomb templates");
            return;
        }
        var template = bombPfbs[currentBomb];
        var origin = (spawnPos ?? transform).position;
        // The joystick turns the character without touching the four-way direction, so there the nudge
        // goes the way the character faces.
        var facing = isOneHand ? FacingOf(transform.heading) : playerDirection;
        var cell = BombCell(origin, facing, hitTheWall);
        // The probe reaches only ahead of the character; a nudge that still ends in a wall or brick (a wall
        // behind or beside it) leaves the bomb on the character's own cell, which is always open.
        if (IsSolidCell(cell)) cell = BombCell(origin, facing, touchingWall: true);
        world.Instantiate(template, cell, Quaternion.Identity);
        AudioManager.Of(world)?.PlayAt(SoundNames.ThrowBomb, origin);
        bombCount -= 1;
        var config = Config.Of(world);
        if (config != null && config.tutorialStep == 1)
        {
            Log.Info("tutorialStep");
            config.LastTutorial();
        }
    }

    /// <summary>The player dies: cameras stop following, the pose freezes, the lose phase starts. Repeats harmlessly.</summary>
    public void Dead()
    {
        GroupVirtualCam.Of(world)?.DisativeAllCam();
        var animator = GetComponentInChildren<Animator>();
        if (animator != null) animator.enabled = false;
        Config.Of(world)?.DeadPhase();
        direction = 0;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag(Tags.Enemy)) Dead();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.TutorialPos)) Config.Of(world)?.NextTutorial();
    }
}
