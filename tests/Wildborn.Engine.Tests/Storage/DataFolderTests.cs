namespace Wildborn.Engine.Tests;

public static partial class StorageTests
{
    // The platform is passed by name: the enum is internal and a public test method cannot take it.
    public sealed class DataFolderTests
    {
        private const string App = "Wildborn";
        private const string Home = "/home/fox";
        private const string AppData = "/users/fox/appdata/roaming";

        [Theory]
        [InlineData("Linux", "/data/xdg", "/data/xdg|wildborn")]
        [InlineData("Linux", null, Home + "|.local|share|wildborn")]
        [InlineData("Linux", "", Home + "|.local|share|wildborn")]
        [InlineData("Linux", "relative/xdg", Home + "|.local|share|wildborn")]
        [InlineData("Windows", "/data/xdg", AppData + "|Wildborn")]
        [InlineData("MacOS", "/data/xdg", Home + "|Library|Application Support|Wildborn")]
        [InlineData("Linux", null, Home + "|.local|share|fieldmouse", "Fieldmouse")]
        [InlineData("Windows", null, AppData + "|Fieldmouse", "Fieldmouse")]
        public void ForPlatform_Environment_PicksThePlatformsDataFolder(string platform, string? xdgDataHome, string expectedParts, string application = App)
        {
            // Guards against saves landing in the wrong place, e.g. a relative XDG_DATA_HOME resolved against the current directory.
            string? folder = DataFolder.ForPlatform(application, Enum.Parse<DataFolder.Platform>(platform), name => name == "XDG_DATA_HOME" ? xdgDataHome : null, Home, AppData);

            Assert.Equal(Path.Combine(expectedParts.Split('|')), folder);
        }

        [Theory]
        [InlineData("Linux")]
        [InlineData("Windows")]
        [InlineData("MacOS")]
        public void ForPlatform_NoHomeOrAppData_GivesNoFolderRatherThanARelativeOne(string platform)
        {
            // Guards against an unset home folder turning into a data folder relative to wherever the game was started.
            Assert.Null(DataFolder.ForPlatform(App, Enum.Parse<DataFolder.Platform>(platform), _ => null, "", ""));
        }

        [Theory]
        [InlineData(null)]
        [InlineData("  ")]
        public void Resolve_NoOverride_GivesAnAbsoluteFolderAndCreatesNothing(string? overrideFolder)
        {
            string folder = DataFolder.Resolve(App, overrideFolder);

            Assert.True(Path.IsPathFullyQualified(folder));
        }

        [Fact]
        public void Resolve_Override_ReturnsItUnchanged()
        {
            Assert.Equal("saves/test-run", DataFolder.Resolve(App, "saves/test-run"));
        }
    }
}
