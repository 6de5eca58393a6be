namespace Wildborn.Game;

/// <summary>A part of <see cref="GameSettings"/> that checks its own values once they are read from the settings file.</summary>
public interface ISettingsSection
{
    /// <summary>Puts every value that is out of range back to its default and adds a line naming it to <paramref name="odd"/>.</summary>
    /// <param name="prefix">The section's name and a dot ("Graphics."), for the lines.</param>
    void Check(string prefix, List<string> odd);
}
