using System.Numerics;
using Fusemaze.Engine.Animation;
using Fusemaze.Game.Content.Models;
using static Fusemaze.Game.Content.Models.ModelKit;

namespace Fusemaze.Game.Enemies;

/// <summary>
/// The enemies' animation controllers, built in code for the parts of their models (see
/// <see cref="GameModels.Enemy"/>): paths run from the animated object down by child names. Parameters:
/// "isMove" for walkers, "isFlying" for the flyer, "isDash" and "isTurn" for the penguin, "isTurn" for the
/// cactus; the flower's cycle calls <see cref="Flower.Hide()"/>, <see cref="Flower.UnHide"/> and
/// <see cref="EnemyAnimation.Puff"/> from its events.
/// </summary>
public static class EnemyClips
{
    public const string IsMove = "isMove";
    public const string IsFlying = "isFlying";
    public const string IsDash = "isDash";
    public const string IsTurn = "isTurn";

    /// <summary>Seconds the flower takes to sink into its pot or rise out of it (less when a phase is shorter).</summary>
    public const float FlowerMoveTime = 0.25f;

    /// <summary>
    /// A walker's body: breathing while it stands ("Idle"), bouncing and squashing as it walks ("Walk"), one
    /// bounce every <paramref name="stepTime"/> seconds; the snake's head sways from side to side instead.
    /// </summary>
    public static AnimatorController Walker(string body, float stepTime, bool slither)
    {
        var idle = new AnimationClip("Idle", 1.4f, loop: true)
            .AddKey(body, 0, position: Vector3.Zero, rotation: Quaternion.Identity, scale: Vector3.One)
            .AddScale(body, 0.7f, new Vector3(1.04f, 0.95f, 1.04f))
            .AddScale(body, 1.4f, Vector3.One);
        var walk = new AnimationClip("Walk", stepTime, loop: true);
        if (slither)
        {
            walk.AddRotation(body, 0, Rot(0, -10, 0))
                .AddRotation(body, stepTime * 0.5f, Rot(0, 10, 0))
                .AddRotation(body, stepTime, Rot(0, -10, 0));
        }
        else
        {
            walk.AddKey(body, 0, position: Vector3.Zero, scale: new Vector3(1.08f, 0.9f, 1.08f))
                .AddKey(body, stepTime * 0.25f, scale: new Vector3(0.97f, 1.05f, 0.97f))
                .AddKey(body, stepTime * 0.5f, position: new Vector3(0, 0.07f, 0), scale: new Vector3(0.96f, 1.06f, 0.96f))
                .AddKey(body, stepTime * 0.75f, scale: Vector3.One)
                .AddKey(body, stepTime, position: Vector3.Zero, scale: new Vector3(1.08f, 0.9f, 1.08f));
        }
        var c = new AnimatorController("Walker").AddBool(IsMove);
        c.AddState("Idle", idle);
        c.AddState("Walk", walk);
        c.AddTransition("Idle", "Walk").WhenBool(IsMove, true);
        c.AddTransition("Walk", "Idle").WhenBool(IsMove, false);
        return c;
    }

    /// <summary>A trailing part of the snake: it sways like the head; each part is started a little later in the sway.</summary>
    public static AnimatorController SnakePart(string body) =>
        AnimatorController.Single(new AnimationClip("Slither", 0.6f, loop: true)
            .AddRotation(body, 0, Rot(0, -12, 0))
            .AddRotation(body, 0.3f, Rot(0, 12, 0))
            .AddRotation(body, 0.6f, Rot(0, -12, 0)));

    /// <summary>
    /// The flyer: wings beating three times in half a second while the whole bee hovers ("Fly"); while it turns
    /// at the ends of its path the wings beat faster and the body leans into the turn ("Turn").
    /// </summary>
    public static AnimatorController Flyer(string body, string wingL, Vector3 wingLRest, string wingR, Vector3 wingRRest)
    {
        var fly = new AnimationClip("Fly", 0.5f, loop: true);
        Flap(fly, wingL, wingLRest, wingR, wingRRest, beats: 3, hover: 0.05f, lean: 0, body);
        var turn = new AnimationClip("Turn", 0.3f, loop: true);
        Flap(turn, wingL, wingLRest, wingR, wingRRest, beats: 3, hover: 0.02f, lean: 10, body);
        var c = new AnimatorController("Flyer").AddBool(IsFlying, true);
        c.AddState("Fly", fly);
        c.AddState("Turn", turn);
        c.AddTransition("Fly", "Turn").WhenBool(IsFlying, false);
        c.AddTransition("Turn", "Fly").WhenBool(IsFlying, true);
        return c;
    }

    static void Flap(AnimationClip clip, string wingL, Vector3 restL, string wingR, Vector3 restR, int beats, float hover, float lean, string body)
    {
        float length = clip.length;
        int keys = beats * 2;
        for (int i = 0; i <= keys; i++)
        {
            float t = length * i / keys;
            // Up on even keys, down on odd ones; the left wing lies along −x, so it lifts by turning the other way.
            float angle = i % 2 == 0 ? 35f : -15f;
            float lift = hover * MathF.Sin(MathF.Tau * i / keys);
            var up = new Vector3(0, lift, 0);
            clip.AddKey(wingL, t, position: restL + up, rotation: Rot(0, 0, -angle));
            clip.AddKey(wingR, t, position: restR + up, rotation: Rot(0, 0, angle));
            clip.AddKey(body, t, position: up, rotation: Rot(0, 0, lean));
        }
    }

    /// <summary>
    /// The flower's cycle: up for <paramref name="upTime"/> seconds, then down for <paramref name="downTime"/>.
    /// It hides (cannot be hurt) once its head is in the pot and comes out of hiding as the head starts to rise;
    /// soil flies as it sinks and as it rises.
    /// </summary>
    public static AnimatorController FlowerCycle(string head, float upTime, float downTime)
    {
        float move = MathF.Min(FlowerMoveTime, MathF.Min(upTime, downTime) * 0.5f);
        float length = upTime + downTime;
        var upScale = Vector3.One;
        var downScale = new Vector3(GameModels.FlowerDownScale);
        var clip = new AnimationClip("Cycle", length, loop: true)
            .AddKey(head, 0, position: GameModels.FlowerUpPosition, scale: upScale)
            .AddKey(head, upTime - move, position: GameModels.FlowerUpPosition, scale: upScale)
            .AddKey(head, upTime, position: GameModels.FlowerDownPosition, scale: downScale)
            .AddKey(head, length - move, position: GameModels.FlowerDownPosition, scale: downScale)
            .AddKey(head, length, position: GameModels.FlowerUpPosition, scale: upScale)
            .AddEvent(upTime - move, nameof(EnemyAnimation.Puff))
            .AddEvent(upTime, nameof(Flower.Hide))
            .AddEvent(length - move, nameof(Flower.UnHide))
            .AddEvent(length - move, nameof(EnemyAnimation.Puff));
        return AnimatorController.Single(clip);
    }

    /// <summary>
    /// The penguin: waddling while it waits ("Idle"), on its belly with a little wobble while it slides ("Dash"),
    /// waddling harder while it turns round ("Turn").
    /// </summary>
    public static AnimatorController Penguin(string body)
    {
        var idle = Waddle("Idle", body, 0.8f, 5);
        var turn = Waddle("Turn", body, 0.4f, 9);
        var lying = GameModels.PenguinDashRotation;
        var dash = new AnimationClip("Dash", 0.4f, loop: true)
            .AddKey(body, 0, position: GameModels.PenguinDashOffset, rotation: Rot(0, 0, -4) * lying)
            .AddKey(body, 0.2f, position: GameModels.PenguinDashOffset, rotation: Rot(0, 0, 4) * lying)
            .AddKey(body, 0.4f, position: GameModels.PenguinDashOffset, rotation: Rot(0, 0, -4) * lying);
        var c = new AnimatorController("Penguin").AddBool(IsDash).AddBool(IsTurn);
        c.AddState("Idle", idle);
        c.AddState("Dash", dash);
        c.AddState("Turn", turn);
        c.AddAnyStateTransition("Dash").WhenBool(IsDash, true);
        c.AddAnyStateTransition("Turn").WhenBool(IsDash, false).WhenBool(IsTurn, true);
        c.AddAnyStateTransition("Idle").WhenBool(IsDash, false).WhenBool(IsTurn, false);
        return c;
    }

    static AnimationClip Waddle(string name, string body, float length, float degrees) => new AnimationClip(name, length, loop: true)
        .AddKey(body, 0, position: Vector3.Zero, rotation: Rot(0, 0, -degrees))
        .AddKey(body, length * 0.5f, position: new Vector3(0, 0.02f, 0), rotation: Rot(0, 0, degrees))
        .AddKey(body, length, position: Vector3.Zero, rotation: Rot(0, 0, -degrees));

    /// <summary>The cactus: swaying gently ("Idle"), bouncing on its base while it turns ("Turn").</summary>
    public static AnimatorController Cactus(string body)
    {
        var idle = new AnimationClip("Idle", 2.4f, loop: true)
            .AddKey(body, 0, rotation: Rot(-2, 0, 0), scale: Vector3.One)
            .AddKey(body, 1.2f, rotation: Rot(2, 0, 0))
            .AddKey(body, 2.4f, rotation: Rot(-2, 0, 0));
        var turn = new AnimationClip("Turn", 0.3f, loop: true)
            .AddKey(body, 0, rotation: Quaternion.Identity, scale: Vector3.One)
            .AddKey(body, 0.15f, scale: new Vector3(1.05f, 0.94f, 1.05f))
            .AddKey(body, 0.3f, scale: Vector3.One);
        var c = new AnimatorController("Cactus").AddBool(IsTurn);
        c.AddState("Idle", idle);
        c.AddState("Turn", turn);
        c.AddTransition("Idle", "Turn").WhenBool(IsTurn, true);
        c.AddTransition("Turn", "Idle").WhenBool(IsTurn, false);
        return c;
    }
}
