using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>Where a run's animals are: the player, the spawned animals' parent and the first run's group, found by name and found again once destroyed.</summary>
internal sealed class RunAnimals
{
    private GameObject? _player;
    private GameObject? _spawned;
    private GameObject? _firstRun;

    public void Find(Scene scene)
    {
        if (!_player.IsAlive())
            _player = scene.Find("Player");
        if (!_spawned.IsAlive())
            _spawned = scene.Find("EnemyPoint");
        if (!_firstRun.IsAlive())
            _firstRun = scene.Find("InitEnemyPosition");
    }

    public GameObject? Player => _player.IsAlive() ? _player : null;

    public Transform? Spawned => _spawned.IsAlive() ? _spawned!.Transform : null;

    /// <summary>The hand-placed group while it is shown (the first run), else null.</summary>
    public Transform? FirstRunGroup
    {
        get
        {
            if (!_firstRun.IsAlive() || _firstRun!.Transform.ChildCount == 0)
                return null;
            Transform group = _firstRun.Transform.GetChild(0);
            return group.GameObject.ActiveInHierarchy ? group : null;
        }
    }
}
