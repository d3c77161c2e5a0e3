using System.Reflection;
using Fusemaze.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fusemaze.Engine.Physics;

// Trigger overlaps (our own pass over the simulation's tree, after the step) and the delivery of trigger
// and contact events to components. Events are collected first and delivered afterwards, so whatever a
// callback does (switch colliders off, remove objects, query) cannot disturb the pass it came from.
public sealed partial class PhysicsWorld
{
    readonly record struct TriggerEvent(Collider Trigger, Collider Other);

    // Sized for a busy level up front, so a step rarely has to grow them (a step allocates nothing once they fit).
    List<TriggerEvent> exits = new(256), enters = new(256), stays = new(1024);
    List<TriggerEvent> deliveringExits = new(256), deliveringEnters = new(256), deliveringStays = new(1024);
    long[] contactKeys = new long[256];
    int[] contactIndex = new int[256];

    void RunTriggerPass()
    {
        int n = triggers.Count;
        for (int i = 0; i < n; i++) RefreshTrigger(triggers[i]);
        for (int i = 0; i < n; i++)
        {
            var tc = triggers[i];
            var tv = tc.volume!;
            var found = tv.scratch;
            found.Clear();
            var ownBody = tv.rb?.link?.sim;

            hits.Clear();
            sim.DynamicTree.Query(hits, tv.box);
            for (int h = 0; h < hits.Count; h++)
            {
                if (hits[h] is not RigidBodyShape s || hits[h] is not IColliderShape owned) continue;
                var body = s.RigidBody;
                if (body == ownBody) continue;
                var other = owned.Owner;
                if (!Meet(tc, other)) continue;
                if (NarrowPhase.Overlap(tv.shape, s, tv.orientation, body.Orientation, tv.position, body.Position))
                    found.Add(new Member(other.simId, other));
            }
            // Trigger against trigger: each pair once, kept by the one registered first.
            for (int j = i + 1; j < n; j++)
            {
                var uc = triggers[j];
                var uv = uc.volume!;
                if (JBoundingBox.Disjoint(tv.box, uv.box)) continue;
                if (tv.rb != null && tv.rb == uv.rb) continue;
                if (!Meet(tc, uc)) continue;
                if (NarrowPhase.Overlap(tv.shape, uv.shape, tv.orientation, uv.orientation, tv.position, uv.position))
                    found.Add(new Member(uc.simId, uc));
            }
            SortById(found);
            Compare(tc, tv.inside, found);
            tv.scratch = tv.inside;
            tv.inside = found;
        }
    }

    /// <summary>Colliders of one object never meet each other; otherwise the layer matrix decides.</summary>
    bool Meet(Collider a, Collider b) =>
        a.gameObjectOrNull != b.gameObjectOrNull && Layers.Collides(a.simLayer, b.simLayer);

    static void SortById(List<Member> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Id > x.Id)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }

    /// <summary>Both lists sorted by id: what only the old one has left, what only the new one has entered, the new one stays.</summary>
    void Compare(Collider trigger, List<Member> before, List<Member> now)
    {
        int i = 0, j = 0;
        while (i < before.Count || j < now.Count)
        {
            if (j >= now.Count || (i < before.Count && before[i].Id < now[j].Id))
            {
                exits.Add(new TriggerEvent(trigger, before[i].C));
                i++;
            }
            else if (i >= before.Count || now[j].Id < before[i].Id)
            {
                enters.Add(new TriggerEvent(trigger, now[j].C));
                stays.Add(new TriggerEvent(trigger, now[j].C));
                j++;
            }
            else
            {
                stays.Add(new TriggerEvent(trigger, now[j].C));
                i++;
                j++;
            }
        }
    }

    // ---------------------------------------------------------------- delivery

    /// <summary>Leaves first (a trigger sliding from one wall to the next ends up touching), then enters, then stays, then contacts.</summary>
    void Deliver()
    {
        (exits, deliveringExits) = (deliveringExits, exits);
        (enters, deliveringEnters) = (deliveringEnters, enters);
        (stays, deliveringStays) = (deliveringStays, stays);
        (contacts, deliveringContacts) = (deliveringContacts, contacts);
        try
        {
            foreach (var e in deliveringExits) SendBoth(Message.TriggerExit, e.Trigger, e.Other);
            foreach (var e in deliveringEnters) SendBoth(Message.TriggerEnter, e.Trigger, e.Other);
            foreach (var e in deliveringStays) SendBoth(Message.TriggerStay, e.Trigger, e.Other);
            int n = deliveringContacts.Count;
            if (n > 0)
            {
                // Contacts arrive in the simulation's pair order, which follows a per-process hash: sort by the
                // colliders' registration numbers (on plain keys; a sort of the records themselves is far slower).
                if (contactKeys.Length < n)
                {
                    contactKeys = new long[Math.Max(n, contactKeys.Length * 2)];
                    contactIndex = new int[contactKeys.Length];
                }
                for (int i = 0; i < n; i++)
                {
                    contactKeys[i] = deliveringContacts[i].Order;
                    contactIndex[i] = i;
                }
                contactKeys.AsSpan(0, n).Sort(contactIndex.AsSpan(0, n));
                for (int i = 0; i < n; i++)
                {
                    var c = deliveringContacts[contactIndex[i]];
                    Send(c.A, Message.CollisionEnter, c.B, new Collision(c.B, c.Point, -c.Normal, c.RelativeVelocity));
                    Send(c.B, Message.CollisionEnter, c.A, new Collision(c.A, c.Point, c.Normal, -c.RelativeVelocity));
                }
            }
        }
        finally
        {
            deliveringExits.Clear();
            deliveringEnters.Clear();
            deliveringStays.Clear();
            deliveringContacts.Clear();
        }
    }

    void SendBoth(Message kind, Collider trigger, Collider other)
    {
        Send(trigger, kind, other, default);
        Send(other, kind, trigger, default);
    }

    /// <summary>To the components of the collider's object, and of its rigid body's object when that is another one.</summary>
    void Send(Collider self, Message kind, Collider other, in Collision collision)
    {
        var go = self.gameObjectOrNull;
        if (go == null) return;
        SendTo(go, kind, other, collision);
        var rbObject = self.attachedRigidbody?.gameObjectOrNull;
        if (rbObject != null && rbObject != go) SendTo(rbObject, kind, other, collision);
    }

    /// <summary>
    /// Only enabled components of active objects that are not being removed hear anything, checked
    /// component by component, so a callback that switches off or removes its neighbours stops their calls.
    /// </summary>
    void SendTo(GameObject go, Message kind, Collider other, in Collision collision)
    {
        if (go.IsRemovalPending || !go.activeInHierarchy) return;
        var comps = go.components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if ((MessagesOf(c) & kind) == 0 || !c.isActiveAndEnabled || go.IsRemovalPending) continue;
            var outer = world.Running;
            world.Running = c;
            try
            {
                switch (kind)
                {
                    case Message.TriggerEnter: c.CallTriggerEnter(other); break;
                    case Message.TriggerStay: c.CallTriggerStay(other); break;
                    case Message.TriggerExit: c.CallTriggerExit(other); break;
                    default: c.CallCollisionEnter(collision); break;
                }
            }
            catch (Exception e)
            {
                world.ComponentFailed($"{kind} of {c}", e);
            }
            finally { world.Running = outer; }
        }
    }

    [Flags]
    enum Message : byte
    {
        None = 0,
        TriggerEnter = 1,
        TriggerStay = 2,
        TriggerExit = 4,
        CollisionEnter = 8,
    }

    readonly Dictionary<Type, Message> messageCache = new();

    /// <summary>Which callbacks a component type overrides, so components that listen to nothing cost one look-up.</summary>
    Message MessagesOf(Component c)
    {
        var type = c.GetType();
        if (messageCache.TryGetValue(type, out var m)) return m;
        m = Message.None;
        if (Overrides(type, "OnTriggerEnter", typeof(Collider))) m |= Message.TriggerEnter;
        if (Overrides(type, "OnTriggerStay", typeof(Collider))) m |= Message.TriggerStay;
        if (Overrides(type, "OnTriggerExit", typeof(Collider))) m |= Message.TriggerExit;
        if (Overrides(type, "OnCollisionEnter", typeof(Collision))) m |= Message.CollisionEnter;
        messageCache[type] = m;
        return m;
    }

    static bool Overrides([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t, string name, Type arg)
    {
        var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [arg]);
        return method != null && method.DeclaringType != typeof(Component);
    }
}
