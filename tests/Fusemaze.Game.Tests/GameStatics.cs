namespace Fusemaze.Game.Tests;

/// <summary>
/// Tests that touch class-wide values (Config.instance, AudioManager.instance, Prefs.Store, Log.Capture) run in
/// this collection, one at a time and never beside another test; each calls AppStart.ResetAll() first.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "GameStatics";
}
