using System.Numerics;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Tweening;

namespace Fusemaze.Engine.Cameras;

/// <summary>
/// Drives the main camera from the live virtual camera, once per frame in the late phase after the
/// animation system. Order each frame: advance the sequence players (they may move or switch cameras), pick
/// the live virtual camera (highest priority, latest activated on a tie), then place the main camera.
///
/// On a switch the main camera blends from where it is to the new camera over <see cref="defaultBlend"/>
/// seconds (eased in and out); the first camera to go live in a scene is cut to at once. With no virtual camera
/// live the main camera stays where it is. A blend counts game time from the frame of the switch and ends exactly
/// on the new camera's view.
/// </summary>
public sealed class CameraBrain : IWorldSystem
{
    readonly MemberList<Camera> cameras = new();
    readonly MemberList<VirtualCamera> virtuals = new();
    readonly MemberList<SequencePlayer> players = new();
    long activations;
    VirtualCamera? live;
    bool anyLiveYet;
    bool blending;
    float blendLength;
    float blendElapsed;
    Vector3 fromPosition;
    Quaternion fromRotation;
    float fromFov;

    /// <summary>Seconds of a blend between two virtual cameras.</summary>
    public float defaultBlend = 0.5f;
    public Ease blendEase = Ease.InOutQuad;

    /// <summary>The world's CameraBrain; every world made with the engine's systems has one.</summary>
    public static CameraBrain Of(World world) => world.RequireSystem<CameraBrain>();

    SystemOrder IWorldSystem.Order => new(FramePhases.LateStep | FramePhases.SceneClearing, SystemRanks.Cameras);

    public VirtualCamera? liveCamera => live;
    public bool isBlending => blending;

    /// <summary>The enabled camera tagged "MainCamera" made first, else the enabled camera made first.</summary>
    public Camera? mainCamera
    {
        get
        {
            Camera? tagged = null, first = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c == null || !c.isActiveAndEnabled) continue;
                if (first == null || c.gameObject.Id < first.gameObject.Id) first = c;
                if (c.tag == Camera.MainCameraTag && (tagged == null || c.gameObject.Id < tagged.gameObject.Id)) tagged = c;
            }
            return tagged ?? first;
        }
    }

    internal void AddCamera(Camera c) => cameras.Add(c);
    internal void RemoveCamera(Camera c) => cameras.Remove(c);
    internal void AddPlayer(SequencePlayer p) => players.Add(p);
    internal void RemovePlayer(SequencePlayer p) => players.Remove(p);

    internal void AddVirtual(VirtualCamera v)
    {
        v.activation = ++activations;
        virtuals.Add(v);
    }

    internal void RemoveVirtual(VirtualCamera v) => virtuals.Remove(v);

    void IWorldSystem.LateStep(float dt)
    {
        players.ForEach(0, static (p, _) => p.Advance());

        var winner = Pick();
        var cam = mainCamera;
        if (winner != live)
        {
            if (winner != null && cam != null)
            {
                float length = winner.blendIn >= 0 ? winner.blendIn : defaultBlend;
                blending = anyLiveYet && length > 0;
                blendLength = length;
                blendElapsed = 0;
                fromPosition = cam.transform.position;
                fromRotation = cam.transform.rotation;
                fromFov = cam.fieldOfView;
                anyLiveYet = true;
            }
            else blending = false;
            live = winner;
        }
        else if (blending) blendElapsed += dt;

        if (live == null || cam == null) return;
        var pos = live.viewPosition;
        var rot = live.viewRotation;
        float fov = live.fieldOfView ?? cam.fieldOfView;
        if (blending)
        {
            bool done = blendElapsed + 1e-5f >= blendLength;
            float e = done ? 1f : Easing.Evaluate(blendEase, blendElapsed / blendLength);
            if (done) blending = false;
            else
            {
                pos = Vector3.Lerp(fromPosition, pos, e);
                rot = Quaternion.Slerp(fromRotation, rot, e);
                if (live.fieldOfView != null) fov = fromFov + (fov - fromFov) * e;
            }
        }
        cam.transform.SetPositionAndRotation(pos, rot);
        cam.fieldOfView = fov;
    }

    VirtualCamera? Pick()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < virtuals.Count; i++)
        {
            var v = virtuals[i];
            if (v == null || !v.isActiveAndEnabled) continue;
            if (best == null || v.priority > best.priority || (v.priority == best.priority && v.activation > best.activation)) best = v;
        }
        return best;
    }

    void IWorldSystem.SceneClearing()
    {
        // The next scene's first camera is cut to, not blended from this scene's view.
        live = null;
        anyLiveYet = false;
        blending = false;
    }
}
