using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;

namespace Fusemaze.Game.Player;

/// <summary>
/// The probe just ahead of the character: while it touches anything, a bomb is placed without the push
/// ahead, so it never lands inside a wall. The last enter or leave decides; nothing is counted.
/// </summary>
public sealed class CheckWall : Component
{
    public PlayerController? player;

    protected override void Start() => player = gameObject.GetComponentInParent<PlayerController>();

    // The first physics step of a new player comes before its first frame: a wall touched from the
    // start must count too.
    protected override void OnTriggerEnter(Collider other) => Player()?.CheckWallOn();

    protected override void OnTriggerExit(Collider other) => Player()?.CheckWallOff();

    PlayerController? Player() => player ??= gameObject.GetComponentInParent<PlayerController>();
}
