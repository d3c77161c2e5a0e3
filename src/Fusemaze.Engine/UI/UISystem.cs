using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;

namespace Fusemaze.Engine.UI;

/// <summary>
/// Turns the frame's input into UI events, in the world's input step (after input is read, before any
/// Start or Update), so a component's Update already sees what the UI did this frame: buttons clicked,
/// sliders moved, joysticks pushed, text typed. In order, each frame:
/// <list type="number">
/// <item>lay out the UI (<see cref="Frame"/>) and hit-test the pointer: the top element under it, or its
/// nearest ancestor with a pointer handler, is the target; enter/exit follow the target; a press sends
/// down, a held pointer drags, a release sends up to the pressed object and click if it is still the target;</item>
/// <item>joysticks not being dragged follow the input's stick;</item>
/// <item>scripted clicks press the named button (down, up, click);</item>
/// <item>keys: the text field being edited takes typing; otherwise, while a navigation panel is open,
/// arrows move focus and Enter/space press the focused control.</item>
/// </list>
/// Events go only to enabled components on active objects: an object hidden while pressed gets no up.
/// Keys the UI used are kept from the game through <see cref="UIInputGate"/> until released.
/// </summary>
public sealed class UISystem : IWorldSystem
{
    static readonly Key[] NavigationKeys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Space];

    readonly World world;
    readonly UIDrawList frame = new();
    readonly HashSet<Key> ownedKeys = new();
    // Navigation keys held when the panel on top changed: pressed for what was under it (play, another panel),
    // so they do not act on this one, repeats included, until they are released.
    readonly HashSet<Key> heldOver = new();
    readonly List<Key> released = new();
    readonly List<Component> scratch = new();
    readonly List<Selectable> candidates = new();
    readonly List<Joystick> joysticks = new();
    GameObject? hovered;
    GameObject? pressed;
    Selectable? focus;
    InputField? editing;
    UIPanel? focusPanel;
    // The focus each covered panel had when a panel opened over it: the control that opened it gets the focus back
    // when the panel over it closes. Forgotten when the covered panel closes itself.
    readonly Dictionary<UIPanel, Selectable> coveredFocus = new();
    readonly List<UIPanel> closedPanels = new();
    bool navigationOpen;

    public UISystem(World world)
    {
        this.world = world;
        EnsureGate();
    }

    /// <summary>The world's UISystem; every world made with the engine's systems has one.</summary>
    public static UISystem Of(World world) => world.RequireSystem<UISystem>();

    SystemOrder IWorldSystem.Order => new(FramePhases.AfterInput | FramePhases.SceneClearing, SystemRanks.UI);

    /// <summary>The layout made in this frame's input step (what the pointer was tested against).</summary>
    public UIDrawList Frame => frame;
    /// <summary>The object under the pointer that handles it.</summary>
    public GameObject? hoveredObject => hovered;
    /// <summary>The object the held pointer went down on.</summary>
    public GameObject? pressedObject => pressed;
    /// <summary>The control with keyboard focus.</summary>
    public Selectable? focused => focus;
    public InputField? editingField => editing;

    /// <summary>What the player last drove the game with (keys, a pad or the pointer).</summary>
    public InputKindTracker InputKinds { get; } = new();
    /// <summary>A navigation panel is open: arrows, Enter and space belong to the UI.</summary>
    public bool navigationActive => navigationOpen;

    IInput RawInput => world.Input is UIInputGate g ? g.inner : world.Input;

    void EnsureGate()
    {
        if (world.Input is UIInputGate g && g.owner == this) return;
        world.Input = new UIInputGate(RawInput, this);
    }

    readonly Dictionary<Key, int> lockedKeys = new();

    /// <summary>
    /// Keep presses of <paramref name="key"/> from the game, as a lid keeps the pointer from the control the key
    /// stands for: a press made while the key is locked is the UI's until the key is released, and a key already
    /// held when the lock comes stays the game's until then, as a button held down keeps acting. Locks are
    /// counted: each <see cref="LockKey"/> is undone by one <see cref="UnlockKey"/>.
    /// </summary>
    public void LockKey(Key key) => lockedKeys[key] = lockedKeys.GetValueOrDefault(key) + 1;

    public void UnlockKey(Key key)
    {
        int n = lockedKeys.GetValueOrDefault(key) - 1;
        if (n > 0) lockedKeys[key] = n;
        else lockedKeys.Remove(key);
    }

    public bool IsKeyLocked(Key key) => lockedKeys.ContainsKey(key);

    /// <summary>The game does not see this key now (the UI is using it).</summary>
    public bool IsKeyCaptured(Key key)
    {
        if (ownedKeys.Contains(key)) return true;
        // While text is edited every key is the field's but the window's own (fullscreen, alt).
        if (editing != null) return key is not (Key.F11 or Key.LeftAlt);
        return navigationOpen && Array.IndexOf(NavigationKeys, key) >= 0;
    }

    void IWorldSystem.AfterInput(float dt)
    {
        EnsureGate();
        var input = RawInput;
        // Before the frame's UI is listed: a press that brings the pointer's controls back lands on them.
        InputKinds.Track(input, dt);
        ReleaseKeys(input);
        foreach (var key in lockedKeys.Keys)
            if (input.GetKeyDown(key)) ownedKeys.Add(key);
        frame.Build(world);
        Pointer(input);
        Sticks(input);
        foreach (var name in input.Clicks) Click(name);
        Keyboard(input);
        navigationOpen = TopPanel() != null;
    }

    void IWorldSystem.SceneClearing()
    {
        hovered = pressed = null;
        SetFocus(null);
        editing = null;
        focusPanel = null;
        coveredFocus.Clear();
    }

    // ------------------------------------------------------------------ pointer

    static bool Alive(GameObject? go) => go != null && !go.IsDestroyed && go.activeInHierarchy;

    void Pointer(IInput input)
    {
        var p = input.PointerPosition;
        if (hovered != null && !Alive(hovered)) hovered = null;
        if (pressed != null && !Alive(pressed)) pressed = null;

        int hit = frame.Raycast(p);
        var target = hit >= 0 ? HandlerOf(frame[hit].gameObject) : null;

        if (target != hovered)
        {
            var old = hovered;
            hovered = target;
            if (old != null)
            {
                SetFlag(old, hover: false);
                Send(old, PointerKind.Exit, p);
            }
            if (target != null)
            {
                SetFlag(target, hover: true);
                Send(target, PointerKind.Enter, p);
            }
        }

        if (input.PointerDown)
        {
            if (pressed != null) Release(p, clickTarget: null); // a release we never saw
            SetFocus(null);
            var field = target?.GetComponent<InputField>();
            if (editing != null && editing != field) StopEditing();
            if (target != null)
            {
                pressed = target;
                SetFlag(target, held: true);
                Send(target, PointerKind.Down, p);
                if (field != null && field.IsUsable) StartEditing(field);
            }
        }
        else if (input.PointerHeld && pressed != null)
        {
            Send(pressed, PointerKind.Drag, p);
        }

        if (input.PointerUp && pressed != null) Release(p, target);
    }

    void Release(Vector2 p, GameObject? clickTarget)
    {
        var was = pressed!;
        pressed = null;
        SetFlag(was, held: false);
        Send(was, PointerKind.Up, p);
        if (clickTarget == was && Alive(was)) Send(was, PointerKind.Click, p);
    }

    /// <summary>The hit object or its nearest ancestor with an enabled pointer handler.</summary>
    GameObject? HandlerOf(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (HasHandler(t.gameObject)) return t.gameObject;
        return null;
    }

    bool HasHandler(GameObject go)
    {
        scratch.Clear();
        go.GetComponents(scratch);
        foreach (var c in scratch)
            if (c is IPointerHandler && c.enabled) return true;
        return false;
    }

    void SetFlag(GameObject go, bool? hover = null, bool? held = null)
    {
        scratch.Clear();
        go.GetComponents(scratch);
        foreach (var c in scratch)
        {
            if (c is not Selectable s) continue;
            if (hover.HasValue) s.hovered = hover.Value;
            if (held.HasValue) s.held = held.Value;
        }
    }

    enum PointerKind { Enter, Exit, Down, Up, Click, Drag }

    void Send(GameObject go, PointerKind kind, Vector2 position)
    {
        if (!Alive(go)) return;
        frame.TryGetRect(go, out var rect);
        var e = new PointerEvent(position, go, rect);
        var list = go.GetComponents<Component>(); // a copy: handlers may change the object
        foreach (var c in list)
        {
            if (c is not IPointerHandler h || !c.isActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PointerKind.Enter: h.OnPointerEnter(e); break;
                    case PointerKind.Exit: h.OnPointerExit(e); break;
                    case PointerKind.Down: h.OnPointerDown(e); break;
                    case PointerKind.Up: h.OnPointerUp(e); break;
                    case PointerKind.Click: h.OnPointerClick(e); break;
                    case PointerKind.Drag: h.OnDrag(e); break;
                }
            }
            catch (Exception ex) { Log.Error($"pointer {kind} on {c} failed: {ex}"); }
        }
    }

    void Sticks(IInput input)
    {
        joysticks.Clear();
        joysticks.AddRange(Joystick.ActiveIn(world));
        var stick = input.Stick;
        foreach (var j in joysticks)
            if (j.isActiveAndEnabled) j.FeedStick(stick);
    }

    // ------------------------------------------------------------------ scripted clicks

    /// <summary>
    /// Click the top-most active, usable button with this object name (or, failing one, an object of
    /// that name with another pointer handler): pointer down, up and click at its centre. Scripts name
    /// the control, so this ignores what covers it. Logged and false when there is none.
    /// </summary>
    public bool Click(string name)
    {
        // A click is the pointer's: controls left out for keys come back for it, in this frame's list too.
        if (InputKinds.Pointed()) frame.Build(world);
        int found = -1;
        bool sawDisabled = false;
        for (int i = frame.Count - 1; i >= 0 && found < 0; i--)
        {
            var go = frame[i].gameObject;
            if (go.name != name || !Alive(go)) continue;
            var button = go.GetComponent<Button>();
            if (button != null && button.isActiveAndEnabled)
            {
                if (button.interactable) found = i;
                else sawDisabled = true;
            }
        }
        for (int i = frame.Count - 1; i >= 0 && found < 0; i--)
        {
            var go = frame[i].gameObject;
            if (go.name == name && Alive(go) && go.GetComponent<Button>() == null && HasHandler(go)) found = i;
        }
        if (found < 0)
        {
            Log.Warning(sawDisabled ? $"click '{name}': the button is not interactable" : $"click '{name}': no active button of that name");
            return false;
        }
        var target = frame[found].gameObject;
        var at = frame[found].rect.center;
        Send(target, PointerKind.Down, at);
        Send(target, PointerKind.Up, at);
        Send(target, PointerKind.Click, at);
        return true;
    }

    // ------------------------------------------------------------------ keyboard

    void ReleaseKeys(IInput input)
    {
        released.Clear();
        foreach (var k in ownedKeys)
            if (!input.GetKey(k) && !input.GetKeyUp(k)) released.Add(k);
        foreach (var k in released) ownedKeys.Remove(k);
        released.Clear();
        foreach (var k in heldOver)
            if (!input.GetKey(k)) released.Add(k);
        foreach (var k in released) heldOver.Remove(k);
    }

    bool Take(IInput input, Key key)
    {
        if (!input.GetKeyDown(key) || heldOver.Contains(key)) return false;
        ownedKeys.Add(key);
        return true;
    }

    void StartEditing(InputField field)
    {
        if (editing == field) return;
        StopEditing();
        field.BeginEdit();
        if (field.isEditing) editing = field;
    }

    void StopEditing()
    {
        var f = editing;
        editing = null;
        f?.EndEdit();
    }

    void Keyboard(IInput input)
    {
        if (editing != null && (!editing.isEditing || !editing.IsUsable))
        {
            StopEditing();
        }
        if (editing != null)
        {
            // Every key pressed while editing is the field's, so typing never moves the player.
            foreach (var k in KeyNames.All)
                if (k is not (Key.F11 or Key.LeftAlt)) Take(input, k);
            bool done = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape);
            int move = (input.GetKeyDown(Key.Right) ? 1 : 0) - (input.GetKeyDown(Key.Left) ? 1 : 0);
            string typed = input.TypedText;
            // Ctrl+V: the clipboard is read only now, one line of it.
            if (input.GetKey(Key.Control) && input.GetKeyDown(Key.V) && input.GetClipboardText() is { Length: > 0 } clip)
                typed += InputField.OneLine(clip);
            editing.Edit(typed, input.GetKeyDown(Key.Backspace), move,
                input.GetKeyDown(Key.Delete), input.GetKeyDown(Key.Home), input.GetKeyDown(Key.End));
            var current = editing;
            if (done) StopEditing();
            // Tab, up and down leave a one-line field for the next control (a pad has no other way out).
            else if (input.GetKeyDown(Key.Tab)) LeaveField(current, next: true);
            else if (input.GetKeyDown(Key.Up)) LeaveField(current, dir: new Vector2(0, -1));
            else if (input.GetKeyDown(Key.Down)) LeaveField(current, dir: new Vector2(0, 1));
            return;
        }

        var panel = TopPanel();
        ForgetClosedPanels();
        if (panel != focusPanel)
        {
            foreach (var k in NavigationKeys)
                if (panel != null && input.GetKey(k) && !input.GetKeyDown(k)) heldOver.Add(k);
            if (focusPanel is { isActiveAndEnabled: true } covered && focus != null && InScope(focus, covered)) coveredFocus[covered] = focus;
            focusPanel = panel;
            if (panel != null && coveredFocus.Remove(panel, out var opener) && InScope(opener, panel)) SetFocus(opener);
            else SetFocus(panel?.firstSelected is { } first && InScope(first, panel) ? first : null);
        }
        if (panel == null) return;
        if (focus != null && !InScope(focus, panel)) SetFocus(null);

        Navigate(input, Key.Up, new Vector2(0, -1), 0, panel);
        Navigate(input, Key.Down, new Vector2(0, 1), 0, panel);
        Navigate(input, Key.Left, new Vector2(-1, 0), -1, panel);
        Navigate(input, Key.Right, new Vector2(1, 0), 1, panel);
        if (Take(input, Key.Tab)) TabTo(focus == null ? DefaultIn(panel) : NextInOrder(focus, panel));

        bool submit = Take(input, Key.Enter) | Take(input, Key.Space);
        if (!submit) return;
        if (focus == null)
        {
            SetFocus(DefaultIn(panel));
            return;
        }
        var f = focus;
        try { f.Submit(); }
        catch (Exception e) { Log.Error($"submit on {f} failed: {e}"); }
        if (f is InputField field && field.isEditing) editing = field;
    }


    void ForgetClosedPanels()
    {
        if (coveredFocus.Count == 0) return;
        closedPanels.Clear();
        foreach (var p in coveredFocus.Keys)
            if (!p.isActiveAndEnabled) closedPanels.Add(p);
        foreach (var p in closedPanels) coveredFocus.Remove(p);
    }

    /// <summary>Editing ends; focus goes to the next control in reading order (Tab) or the nearest one ahead.</summary>
    void LeaveField(InputField field, bool next = false, Vector2 dir = default)
    {
        StopEditing();
        var panel = TopPanel();
        if (panel == null || !InScope(field, panel))
        {
            SetFocus(field);
            return;
        }
        var to = next ? NextInOrder(field, panel) : Neighbour(field, dir, panel);
        if (next) TabTo(to);
        else SetFocus(to ?? field);
    }

    /// <summary>Focus a control; a text field reached by Tab is edited at once, as on a desktop form.</summary>
    void TabTo(Selectable? s)
    {
        if (s == null) return;
        SetFocus(s);
        if (s is InputField f && f.IsUsable) StartEditing(f);
    }

    /// <summary>The control after <paramref name="from"/> reading left to right, top to bottom, wrapping round.</summary>
    Selectable? NextInOrder(Selectable from, UIPanel panel)
    {
        Candidates(panel);
        if (candidates.Count == 0) return null;
        candidates.Sort((a, b) =>
        {
            Vector2 pa = CenterOf(a), pb = CenterOf(b);
            if (MathF.Abs(pa.Y - pb.Y) > 1f) return pa.Y.CompareTo(pb.Y);
            return pa.X.CompareTo(pb.X);
        });
        int i = candidates.IndexOf(from);
        return candidates[(i + 1) % candidates.Count];
    }

    void Navigate(IInput input, Key key, Vector2 dir, int step, UIPanel panel)
    {
        if (!Take(input, key)) return;
        if (focus == null)
        {
            SetFocus(DefaultIn(panel));
            return;
        }
        if (step != 0 && focus.Step(step)) return;
        var next = Neighbour(focus, dir, panel);
        if (next != null) SetFocus(next);
    }

    /// <summary>Give keyboard focus to a control (null clears it).</summary>
    public void SetFocus(Selectable? s)
    {
        if (focus == s) return;
        if (focus != null) focus.focused = false;
        focus = s;
        if (s != null) s.focused = true;
    }

    /// <summary>The panel that keys and a pad navigate now, or null.</summary>
    public UIPanel? topPanel => TopPanel();

    UIPanel? TopPanel()
    {
        UIPanel? top = null;
        int best = -1;
        foreach (var p in UIPanel.ActiveIn(world))
        {
            if (!p.captureNavigation || !p.isActiveAndEnabled) continue;
            int i = frame.IndexOf(p.gameObject);
            if (i < 0) i = int.MaxValue; // opened after this frame's layout: it is on top
            if (i >= best) { best = i; top = p; }
        }
        return top;
    }

    bool InScope(Selectable s, UIPanel panel)
    {
        if (!s.IsUsable || !s.navigable || frame.IndexOf(s.gameObject) < 0) return false;
        for (var t = s.transform; t != null; t = t.parent)
            if (t.gameObject == panel.gameObject) return true;
        return false;
    }

    void Candidates(UIPanel panel)
    {
        candidates.Clear();
        for (int i = 0; i < frame.Count; i++)
        {
            var s = frame[i].selectable;
            if (s != null && InScope(s, panel)) candidates.Add(s);
        }
    }

    Vector2 CenterOf(Selectable s) => frame.TryGetRect(s.gameObject, out var r) ? r.center : Vector2.Zero;

    /// <summary>The first control of the panel, reading from the top-left.</summary>
    Selectable? DefaultIn(UIPanel panel)
    {
        if (panel.firstSelected != null && InScope(panel.firstSelected, panel)) return panel.firstSelected;
        Candidates(panel);
        Selectable? best = null;
        Vector2 bestAt = default;
        foreach (var c in candidates)
        {
            var at = CenterOf(c);
            bool better = best == null || at.Y < bestAt.Y - 1f || (MathF.Abs(at.Y - bestAt.Y) <= 1f && at.X < bestAt.X);
            if (better) { best = c; bestAt = at; }
        }
        return best;
    }

    /// <summary>
    /// The nearest control ahead in a direction: its centre must lie ahead of the focused one's, and
    /// sideways distance counts double, so a control straight ahead beats a nearer one off to the side.
    /// </summary>
    Selectable? Neighbour(Selectable from, Vector2 dir, UIPanel panel)
    {
        Candidates(panel);
        var origin = CenterOf(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == from) continue;
            var d = CenterOf(c) - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 0.5f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * side;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }
}
