using System.Numerics;
using Fusemaze.Desktop.Input;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game;
using Fusemaze.Game.Level;

namespace Fusemaze.Tests;

/// <summary>
/// A window's input recorded and replayed headless. The window is played by <see cref="FakeWindow"/>, which
/// turns raw samples into key states the way the window's input does (a tap pressed and released between two
/// frames counts as down in its frame and up in the next), under the same composite input a window run uses
/// with a script's clicks mixed in; the recorder sits on top, where the window host puts it.
/// </summary>
[Collection(LevelWin.Name)]
public class WindowRecordingTests
{
    const float Dt = 1f / 60f;
    /// <summary>
    /// Has to reach past the last planned frame, the lead-in plus 200, or the end of the plan would
    /// not be played.
    /// </summary>
    const int Frames = 420;

    sealed class FakeWindow : IInput
    {
        readonly KeyStates keys = new();
        readonly HashSet<Key> down = new();
        public readonly Dictionary<int, Action<FakeWindow>> plan = new();
        readonly List<Key> taps = new();
        Vector2 pointer;
        /// <summary>
        /// The pointer's press and release last a single frame, while held stays set from Press
        /// until Lift.
        /// </summary>
        bool held, pressed, released;
        Vector2? stick;

        public void Hold(Key k) => down.Add(k);
        public void Release(Key k) => down.Remove(k);
        public void Tap(Key k) => taps.Add(k);
        public void Point(Vector2 p) => pointer = p;
        public void Press() => pressed = held = true;
        public void Lift() { released = true; held = false; }
        public void Stick(Vector2? s) => stick = s;

        public void BeginFrame(int frame)
        {
            // Cleared before the plan acts, so what an action sets is seen for that frame only.
            pressed = released = false;
            taps.Clear();
            if (plan.TryGetValue(frame, out var act)) act(this);
            // A tapped key is not in the down set, so it must be queued before the update, or the
            // update would not see it.
            foreach (var t in taps) keys.QueuePress(t);
            keys.Update(down.Contains);
        }

        public bool GetKey(Key key) => keys.Held(key);
        public bool GetKeyDown(Key key) => keys.Down(key);
        public bool GetKeyUp(Key key) => keys.Up(key);
        public Vector2 PointerPosition => pointer;
        public bool PointerHeld => held;
        public bool PointerDown => pressed;
        public bool PointerUp => released;
        public string TypedText => "";
        /// <summary>
        /// Implemented explicitly because the class already has a method named Stick.
        /// </summary>
        Vector2? IInput.Stick => stick;
        /// <summary>
        /// Clicks on named buttons come from the script in the composite, not from the window.
        /// </summary>
        public IReadOnlyList<string> Clicks => Array.Empty<string>();
    }

    static string Run(string dataDir, IInput input)
    {
        AppStart.ResetAll();
        var options = Options.Parse(["--headless", "--data-dir", dataDir, "--seed", "5"]);
        var session = GameSession.Create(options, GameFolders.Resolve(dataDir), 5, input);
        try
        {
            session.World.Steps(Frames, Dt);
            return session.Dump.ToJson(session.World);
        }
        finally
        {
            session.Close();
            Prefs.Store = new MemoryPreferenceStore();
        }
    }

    [Fact]
    public void A_window_run_recorded_replays_headless_to_the_same_state()
    {
        var data = Path.Combine(Program.TempDir(), "D");
        Directory.CreateDirectory(data);
        var store = new FilePreferenceStore(data);
        store.SetInt(PrefKeys.CurrentLevel, 3);
        store.Save();
        var copy = Path.Combine(Program.TempDir(), "D");
        Directory.CreateDirectory(copy);
        foreach (var f in Directory.GetFiles(data)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));

        int g = Program.GameLead;
        var window = new FakeWindow();
        window.plan[g + 20] = w => w.Point(new Vector2(640, 300));
        window.plan[g + 30] = w => w.Hold(Key.W);
        window.plan[g + 52] = w => w.Release(Key.W);
        window.plan[g + 55] = w => w.Tap(Key.D);          // pressed and released between two frames
        window.plan[g + 60] = w => { w.Hold(Key.Right); w.Tap(Key.Space); };
        window.plan[g + 66] = w => w.Release(Key.Right);
        window.plan[g + 80] = w => w.Stick(new Vector2(0.31f, -0.77f));
        window.plan[g + 100] = w => w.Stick(null);
        window.plan[g + 120] = w => { w.Point(new Vector2(1242.5f, 51.25f)); w.Press(); };
        window.plan[g + 121] = w => w.Lift();
        window.plan[g + 160] = w => w.Hold(Key.Left);
        window.plan[g + 200] = w => w.Release(Key.Left);
        var script = ScriptedInput.Parse("clicks", $"{g + 140} click ClosePauseUI\n");
        var recorder = new InputRecorder(new CompositeInput(window, script), 5);

        string original = Run(data, recorder);
        string replayed = Run(copy, ScriptedInput.Parse("recording", recorder.Text));

        Assert.Contains($"{g + 55} key-down d", recorder.Text);
        Assert.Contains($"{g + 56} key-up d", recorder.Text);
        Assert.Contains($"{g + 140} click ClosePauseUI", recorder.Text);
        Assert.Contains($"{g + 120} pointer-down 1242.5 51.25", recorder.Text);
        Assert.Contains($"{g + 80} joystick 0.31 -0.77", recorder.Text);
        Assert.Equal(original, replayed);
        // And the window's input reached the game, so the two runs agree on something the input did.
        using var dump = System.Text.Json.JsonDocument.Parse(original);
        Assert.Contains(dump.RootElement.GetProperty("sounds").EnumerateArray(), s => s.GetString() == "SFX_ThrowBomb");
    }
}
