using System.Numerics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Cameras;

/// <summary>
/// A camera placement that drives the main camera while it is live. Every enabled virtual camera on an
/// active object is a candidate; the <see cref="CameraBrain"/> makes the one with the highest
/// <see cref="priority"/> live (the latest activated wins a tie). Its view is its own transform's, or with
/// <see cref="follow"/> the followed object's position plus <see cref="followOffset"/>, and with
/// <see cref="lookAt"/> turned to face that object. It never moves its own object, so code may place or
/// shake that object and the view follows.
/// </summary>
public sealed class VirtualCamera : Component
{
    public int priority = 10;
    public Transform? follow;
    /// <summary>World-space offset from <see cref="follow"/>.</summary>
    public Vector3 followOffset;
    public Transform? lookAt;
    /// <summary>Field of view given to the main camera while live; null leaves the main camera's own.</summary>
    public float? fieldOfView;
    /// <summary>Seconds of the blend when this camera becomes live; below 0 the brain's default.</summary>
    public float blendIn = -1f;

    internal long activation;

    public bool isLive => world.GetSystem<CameraBrain>()?.liveCamera == this;

    protected override void OnEnable() => CameraBrain.Of(world).AddVirtual(this);
    protected override void OnDisable() => CameraBrain.Of(world).RemoveVirtual(this);

    public Vector3 viewPosition => follow != null && follow.gameObject.IsAlive ? follow.position + followOffset : transform.position;

    public Quaternion viewRotation
    {
        get
        {
            if (lookAt == null || !lookAt.gameObject.IsAlive) return transform.rotation;
            var dir = lookAt.position - viewPosition;
            return dir.LengthSquared() < 1e-10f ? transform.rotation : LookRotation(dir, Vector3.UnitY);
        }
    }

    /// <summary>The rotation whose forward (+z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
