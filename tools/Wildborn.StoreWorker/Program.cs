using System.Globalization;
using Wildborn.Engine;
using Wildborn.Game;
using Wildborn.StoreWorker;

// Usage: Wildborn.StoreWorker <folder> <store|player> <tag> [saves]
//
// Opens the store in <folder> the way the game does, continues the sequence of <tag>'s records found there (or starts
// at 1), and saves one record after another: "store" puts plain records under their own key through KeyValueStore,
// "player" fills the game's PlayerData and saves it through PlayerDataManager. Without [saves] it runs until killed.
//
// Standard output, one line each, written only after the step it names is over:
//   ready <sequence>         loaded; <sequence> is the last record of <tag> found (0 for none)
//   saved <sequence>         the save returned and the store has nothing left unsaved, so it is on disk
//   failed <sequence> <why>  the save returned with the change kept in memory only
//   done                     [saves] saves were made

if (args.Length is < 3 or > 4 || args[1] is not ("store" or "player"))
{
    Console.Error.WriteLine("usage: Wildborn.StoreWorker <folder> <store|player> <tag> [saves]");
    return 2;
}
string folder = args[0];
bool player = args[1] == "player";
string tag = args[2];
int saves = args.Length == 4 ? int.Parse(args[3], CultureInfo.InvariantCulture) : int.MaxValue;

string? failure = null;
Log.AddListener((level, message) =>
{
    if (level >= LogLevel.Warning && message.StartsWith("KeyValueStore:", StringComparison.Ordinal))
        failure ??= message;
});

Action<int> save;
int last;
KeyValueStore store;
if (player)
{
    var host = new HeadlessHost(new EngineOptions { DataFolder = folder });
    store = host.Engine.Store!;
    PlayerDataManager manager = MainFacade.Instance.AddManager<PlayerDataManager>(ManagerName.PlayerDataManager);
    last = SavedRecord.TryRead(manager.playerData, out string found, out int sequence, out _) && found == tag ? sequence : 0;
    save = sequence =>
    {
        SavedRecord.Fill(manager.playerData, tag, sequence);
        manager.SavePlayerData();
    };
    // The first serialisation compiles the serialiser; done before "ready" so that kills land in saves, not in that.
    _ = Json.Serialize(manager.playerData);
    GC.KeepAlive(host);
}
else
{
    store = new KeyValueStore(folder);
    last = SavedRecord.TryRead(store.GetString(SavedRecord.StoreKey, defaultValue: null!), out string found, out int sequence, out _) && found == tag ? sequence : 0;
    save = sequence => store.SetString(SavedRecord.StoreKey, SavedRecord.Text(tag, sequence));
}

Console.Out.WriteLine($"ready {last}");
for (int made = 0; made < saves; made++)
{
    int sequence = last + 1 + made;
    failure = null;
    save(sequence);
    // The store logs only the first of a run of failed writes; whether this one reached the disk it always tells.
    Console.Out.WriteLine(!store.HasUnsavedChanges ? $"saved {sequence}" : $"failed {sequence} {failure ?? "(an earlier failure goes on)"}");
}
Console.Out.WriteLine("done");
return 0;
