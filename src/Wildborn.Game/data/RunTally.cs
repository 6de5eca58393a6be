namespace Wildborn.Game;

/// <summary>What one run has come to: how long the animal lived, what it killed and ate, and what it earned.</summary>
/// <remarks>Kept by the player data manager from a game start to the death; never saved.</remarks>
public sealed class RunTally
{
    private double _started;
    private double? _ended;

    public int Kills;
    public int Meals;
    public float Experience;
    public float AdventurePoints;

    /// <summary>Starts a fresh tally at <paramref name="now"/> (game time, so the prompts' stopped time does not count).</summary>
    public void Begin(double now)
    {
        _started = now;
        _ended = null;
        Kills = 0;
        Meals = 0;
        Experience = 0f;
        AdventurePoints = 0f;
    }

    /// <summary>Stops the clock at the death; later calls keep the first.</summary>
    public void End(double now) => _ended ??= now;

    /// <summary>Whole seconds lived, up to <paramref name="now"/> while the run goes on.</summary>
    public int SecondsSurvived(double now) => (int)Math.Max(0.0, (_ended ?? now) - _started);
}
