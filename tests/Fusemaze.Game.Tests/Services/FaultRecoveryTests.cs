using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Services;
using Fusemaze.Game.Tests.Level;

namespace Fusemaze.Game.Tests.Services;

/// <summary>What happens in the real game scene when code fails during play.</summary>
[Collection(GameStatics.Name)]
public class FaultRecoveryTests
{
    sealed class CountingStore : MemoryPreferenceStore
    {
        public int Saves;
        public override void Save() => Saves++;
    }

    /// <summary>Throws from its Update while <see cref="failing"/> is set.</summary>
    sealed class Faulty : Component
    {
        public bool failing;
        protected override void Update()
        {
            if (failing) throw new InvalidOperationException("broken on purpose");
        }
    }

    /// <summary>An engine system that throws in its late step while <see cref="failing"/> is set.</summary>
    sealed class FaultySystem : IWorldSystem
    {
        public bool failing;
        public SystemOrder Order => new(FramePhases.LateStep, SystemRanks.Game);
        public void LateStep(float dt)
        {
            if (failing) throw new InvalidOperationException("system broken on purpose");
        }
    }

    /// <summary>
    /// Starts level 3 with the counting store in place. The entries of the fixture's store are
    /// copied over as integers first, so the level finds the same values as before. The swap and
    /// the install come before Play, so that play begins with both in effect.
    /// </summary>
    static (GameSceneFixture F, CountingStore Store, FaultRecovery Recovery) Playing()
    {
        var f = new GameSceneFixture(level: 3);
        var store = new CountingStore();
        foreach (var e in f.Store.Entries()) store.SetInt(e.Key, e.IntValue);
        Prefs.Store = store;
        var recovery = FaultRecovery.Install(f.World);
        f.Play();
        return (f, store, recovery);
    }

    [Fact]
    public void A_component_that_throws_saves_the_preferences_and_the_level_plays_on()
    {
        var (f, store, recovery) = Playing();
        using var _ = f;
        var faulty = f.World.CreateObject("Faulty").AddComponent(new Faulty { failing = true });
        f.Step();
        Assert.Equal(1, store.Saves);
        f.Step(30); // failing every frame saves at most once a second
        Assert.Equal(1, store.Saves);
        f.Step(40);
        Assert.Equal(2, store.Saves);

        faulty.failing = false;
        int frame = f.World.Time.frameCount;
        float timeBefore = f.World.Time.time;
        f.Step(10);
        Assert.Equal(SceneNames.Level, f.World.Scenes.ActiveScene);
        Assert.Equal(frame + 10, f.World.Time.frameCount);
        Assert.True(f.World.Time.time > timeBefore);
        Assert.Equal(0, recovery.Recoveries);
        Assert.False(f.World.QuitRequested);
    }

    [Fact]
    public void A_failure_outside_the_components_saves_goes_back_to_the_menu_with_a_notice_and_a_second_soon_after_quits()
    {
        var (f, store, recovery) = Playing();
        using var _ = f;
        var system = f.World.AddSystem(new FaultySystem { failing = true });
        f.Step();
        system.failing = false;
        Assert.Equal(1, store.Saves);
        Assert.Equal(1, recovery.Recoveries);
        Assert.Equal(SceneNames.Menu, f.World.Scenes.ActiveScene);
        var notice = f.World.Find("NoticeText")!.GetComponent<Text>()!;
        Assert.Equal(FaultRecovery.NoticeText, notice.text);
        f.Step(60 * 7);
        Assert.Null(f.World.Find("FaultNotice")); // it goes by itself
        Assert.False(f.World.QuitRequested);

        system.failing = true;
        f.Step();
        Assert.True(recovery.GaveUp);
        Assert.True(f.World.QuitRequested);
        Assert.Equal(2, store.Saves);
    }
}
