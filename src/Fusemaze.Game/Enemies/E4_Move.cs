using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Game.Level;

namespace Fusemaze.Game.Enemies;

/// <summary>
/// The snake's body: every part trails the one in front of it, catching up faster the farther it lags and
/// turning to match it, all at the height of the leading part. Each hit that does not kill takes the tail tip
/// off. The leading part is moved by something else (the snake's <see cref="E1Move"/>).
/// </summary>
public sealed class E4_Move : Component
{
    /// <summary>Index 0 is the leading part (normally this enemy's own object), the last one the tip of the tail.</summary>
    public List<Transform> bodyParts = new();
    public float minDistance = 0.25f;
    public float speed = 1f;
    public float dis;
    public Transform? curBodyPart;
    public Transform? PrevBodyPart;

    Enemy? enemy;

    protected override void Start() => enemy = GetComponent<Enemy>();

    bool bodyOff;

    protected override void Update()
    {
        bool dead = enemy != null && enemy.isDead;
        if (!Config.isPauseMenuOpen && !dead) Move();
        if (dead && !bodyOff) SwitchBodyOff();
    }

    /// <summary>The dead snake's body stays a while with its head, and like the head it no longer kills.</summary>
    void SwitchBodyOff()
    {
        bodyOff = true;
        foreach (var part in bodyParts)
        {
            if (part == null || part.gameObject == gameObject) continue;
            var box = part.gameObject.GetComponent<BoxCollider>();
            if (box != null) box.enabled = false;
        }
    }

    /// <summary>One trailing step for the whole body, front to back, so each part follows where its predecessor got to this frame.</summary>
    public void Move()
    {
        if (bodyParts.Count < 2) return;
        float height = bodyParts[0].position.Y;
        float dt = Time.deltaTime;
        for (int i = 1; i < bodyParts.Count; i++)
        {
            curBodyPart = bodyParts[i];
            PrevBodyPart = bodyParts[i - 1];
            var from = curBodyPart.position;
            var ahead = PrevBodyPart.position;
            dis = Vector3.Distance(ahead, from);
            var goal = new Vector3(ahead.X, height, ahead.Z);
            float t = dt * dis / minDistance * 2f * speed;
            if (t > 0.5f) t = 0.5f;
            curBodyPart.position = Slerp(from, goal, t);
            curBodyPart.rotation = Quaternion.Slerp(curBodyPart.rotation, PrevBodyPart.rotation, t);
        }
    }

    /// <summary>Take the tail tip off. The leading part is the enemy itself and is never removed here: its death is the enemy's own.</summary>
    public void DestroyPart()
    {
        int last = bodyParts.Count - 1;
        if (last < 0) return;
        var tip = bodyParts[last];
        if (tip == null || tip.gameObject == gameObject)
        {
            Log.Warning($"{name}: no tail part left to take off");
            return;
        }
        world.Destroy(tip.gameObject);
        bodyParts.RemoveAt(last);
    }

    /// <summary>The trailing parts are not below the enemy (they would be dragged along), so they go when it goes.</summary>
    protected override void OnDestroy()
    {
        foreach (var part in bodyParts)
            if (part != null && part.gameObject != gameObject) world.Destroy(part.gameObject);
    }

    /// <summary>
    /// Interpolate two points as directions and lengths from the world origin: the direction turns by angle,
    /// the length changes linearly (straight lines when the points lie on one ray from the origin).
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        // From the sine and cosine together: accurate for small angles, where an arc cosine is not.
        float angle = MathF.Atan2(Vector3.Cross(da, db).Length(), Vector3.Dot(da, db));
        float length = la + (lb - la) * t;
        if (angle < 1e-4f) return Vector3.Lerp(da, db, t) * length;
        Vector3 dir;
        if (MathF.PI - angle < 1e-4f)
        {
            // Opposite directions: any axis at right angles to them will do.
            var axis = Vector3.Cross(da, MathF.Abs(da.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            dir = Vector3.Transform(da, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t));
        }
        else
        {
            float s = MathF.Sin(angle);
            dir = da * (MathF.Sin((1 - t) * angle) / s) + db * (MathF.Sin(t * angle) / s);
        }
        return dir * length;
    }
}
