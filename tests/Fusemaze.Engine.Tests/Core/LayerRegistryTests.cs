/*
 * Checks the engine's static table that maps layer numbers to names and back. The table is shared
 * by the whole test process and a name given here is not taken back, so the tests that name layers
 * use different numbers and different "RegistryTest" names and hold in whichever order they run.
 */
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Tests.Core;

/// <summary>The engine names its built-in layers only; a game names the rest, once.</summary>
public sealed class LayerRegistryTests
{
    /// <summary>
    /// An unnamed layer reads as an empty string. The range covers numbers 8 to 13, so naming one
    /// of those anywhere in this test process would break this test.
    /// </summary>
    [Fact]
    public void The_engine_names_its_built_in_layers_and_no_others()
    {
        Assert.Equal(Layers.Default, Layers.NameToLayer("Default"));
        Assert.Equal(Layers.IgnoreRaycast, Layers.NameToLayer("IgnoreRaycast"));
        Assert.Equal(Layers.UI, Layers.NameToLayer("UI"));
        // No engine test names these, and the engine itself knows no game's layers.
        Assert.All(Enumerable.Range(8, 6), layer => Assert.Equal("", Layers.LayerToName(layer)));
    }

    [Fact]
    public void A_named_layer_resolves_both_ways_and_may_be_named_again_the_same()
    {
        Assert.Equal(30, Layers.Name(30, "RegistryTestA"));
        Assert.Equal(30, Layers.Name(30, "RegistryTestA"));
        Assert.Equal(30, Layers.NameToLayer("RegistryTestA"));
        Assert.Equal("RegistryTestA", Layers.LayerToName(30));
    }

    [Fact]
    public void Another_name_for_a_named_layer_or_a_taken_name_is_refused()
    {
        Layers.Name(31, "RegistryTestB");
        Assert.Throws<InvalidOperationException>(() => Layers.Name(31, "RegistryTestC"));
        // Layer 29 is still free, but the name already belongs to 31; 28 is refused in the same
        // way because of a built-in name.
        Assert.Throws<InvalidOperationException>(() => Layers.Name(29, "RegistryTestB"));
        Assert.Throws<InvalidOperationException>(() => Layers.Name(28, "Default"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Name(32, "RegistryTestD"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Name(-1, "RegistryTestD"));
        Assert.Throws<ArgumentException>(() => Layers.Name(27, ""));
        // A refused call must leave nothing behind: the rejected name stays unknown (-1) and 29
        // stays unnamed.
        Assert.Equal(-1, Layers.NameToLayer("RegistryTestC"));
        Assert.Equal("", Layers.LayerToName(29));
    }
}
