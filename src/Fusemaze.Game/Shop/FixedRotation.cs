using System.Numerics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Shop;

/// <summary>Keeps its object's world rotation at none, whatever its parent does.</summary>
public sealed class FixedRotation : Component
{
    protected override void Update() => transform.rotation = Quaternion.Identity;
}
