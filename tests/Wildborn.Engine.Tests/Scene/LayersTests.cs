namespace Wildborn.Engine.Tests;

public class LayersTests
{
    /// <summary>The engine names its own layers only: a game's layer means nothing until the game names it.</summary>
    [Fact]
    public void TheEngineAlone_NamesItsOwnLayersAndNoGamesLayer()
    {
        Assert.Equal(Layers.Default, Layers.NameToLayer("Default"));
        Assert.Equal(Layers.IgnoreRaycast, Layers.NameToLayer("Ignore Raycast"));
        Assert.Equal(Layers.UI, Layers.NameToLayer("UI"));
        Assert.All(new[] { "Water", "Player", "Enemy", "Ground" }, n => Assert.Equal(-1, Layers.NameToLayer(n)));
        Assert.Equal("", Layers.LayerToName(TestLayers.Enemy));
    }

    // Each case has a layer of its own: names are class-wide and stay for the process.
    [Theory]
    [InlineData(20, "Birds", "Birds", 0)]
    [InlineData(21, "", null, 1)]
    [InlineData(32, "Outside", null, 1)]
    [InlineData(-1, "Below", null, 1)]
    public void Name_GivesAValidLayerItsName_AndWarnsOnceOtherwise(int layer, string name, string? named, int warnings)
    {
        using var log = new LogCapture("Layers:");
        Layers.Name(layer, name);
        Layers.Name(layer, name);

        Assert.Equal(named ?? "", Layers.LayerToName(layer));
        Assert.Equal(named == null ? -1 : layer, Layers.NameToLayer(name));
        Assert.Equal(warnings * 2, log.Lines.Count(l => l.Contains($"layer {layer} ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Name_OnANamedLayer_WarnsAndTakesTheNewName_AndMasksFollowIt()
    {
        using var log = new LogCapture("layer 22 ");
        Layers.Name(22, "Reeds");
        Layers.Name(22, "Rushes");

        Assert.Equal(-1, Layers.NameToLayer("Reeds"));
        Assert.Equal(1 << 22 | 1 << Layers.UI, Layers.Mask("Rushes", "UI", "Reeds"));
        Assert.Single(log.Lines);
    }
}
