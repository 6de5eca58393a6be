using System.Globalization;
using System.Numerics;
using Wildborn.Content;
using Wildborn.Engine;
using Wildborn.Game;

// Usage: Wildborn.BattleWorker <data folder> <battle seconds> [every-step]
//
// Plays one battle headless on the real content, seed 7, each frame one physics step: the first launch's information
// page closed and a new game started with the pointer, the intro watched, then the stick and the attack key on a fixed
// script of battle frames. Standard output:
//   battle <frame>              the intro ended in the battle at engine frame <frame>
//   second <n> <bodies> <hash> <player health> <animals' health>
//                               after battle second <n>: how many rigid bodies, a hash of every body's pose bits, the
//                               player's health and the sum of the animals' (so a reader sees the fight)
//   step <frame> <name> <x> <y> <z> <qx> <qy> <qz> <qw>   (every-step) each body's pose bits after each frame
//   done

if (args.Length is < 2 or > 3 || (args.Length == 3 && args[2] != "every-step"))
{
    Console.Error.WriteLine("usage: Wildborn.BattleWorker <data folder> <battle seconds> [every-step]");
    return 2;
}
string folder = args[0];
int seconds = int.Parse(args[1], CultureInfo.InvariantCulture);
bool everyStep = args.Length == 3;
const float Frame = 0.02f;
const int FramesPerSecond = 50;

using var host = new HeadlessHost(new EngineOptions { DataFolder = folder, Seed = 7 });
GameEngine engine = host.Engine;
GameContent.Install(engine);
InputFrame held = host.Input.Held;
var bodies = new List<Rigidbody>();

void Step(int frames)
{
    for (int i = 0; i < frames; i++)
    {
        host.Step(Frame);
        if (everyStep)
            DumpPoses();
    }
}

bool StepUntil(Func<bool> condition, int maxFrames)
{
    for (int i = 0; i < maxFrames && !condition(); i++)
        Step(1);
    return condition();
}

GameObject? InPanel(string panel, string path)
{
    if (MainFacade.Instance.GetManager<UIManager>(ManagerName.UIManager) is not { } panels
        || !panels.panelDict.TryGetValue(panel, out APanelViewBase? view) || !view.IsAlive())
        return null;
    Transform? t = view.Transform.Find(path);
    return t?.GameObject is { ActiveInHierarchy: true } obj && obj.IsAlive() ? obj : null;
}

void Click(string panel, string path)
{
    if (!StepUntil(() => InPanel(panel, path) != null, 10 * FramesPerSecond))
        throw new InvalidOperationException($"{panel}/{path} did not show");
    ScreenRect r = InPanel(panel, path)!.GetComponent<UIRect>()!.ScreenRect;
    held.MousePosition = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    Step(2);
    held.MouseButtons[(int)MouseButton.Left] = true;
    Step(2);
    held.MouseButtons[(int)MouseButton.Left] = false;
    Step(2);
}

void FindBodies()
{
    bodies.Clear();
    engine.Scene.FindAll(bodies);
}

void DumpPoses()
{
    FindBodies();
    foreach (Rigidbody body in bodies)
    {
        Vector3 p = body.Transform.Position;
        Quaternion q = body.Transform.Rotation;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"step {engine.Time.FrameCount} {body.GameObject.Name} {Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} {Bits(q.X)} {Bits(q.Y)} {Bits(q.Z)} {Bits(q.W)}"));
    }
}

static string Bits(float f) => BitConverter.SingleToUInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);

ulong PoseHash()
{
    // FNV-1a over the bits of every body's position and rotation, in scene order.
    ulong hash = 14695981039346656037UL;
    FindBodies();
    foreach (Rigidbody body in bodies)
    {
        Vector3 p = body.Transform.Position;
        Quaternion q = body.Transform.Rotation;
        foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
        {
            uint bits = BitConverter.SingleToUInt32Bits(f);
            for (int b = 0; b < 4; b++)
                hash = (hash ^ ((bits >> (8 * b)) & 0xff)) * 1099511628211UL;
        }
    }
    return hash;
}

if (!StepUntil(() => MainFacade.Instance.GetManager<GameManager>(ManagerName.GameManager) != null, 10))
    throw new InvalidOperationException("the game did not start");
GameManager game = MainFacade.Instance.GetManager<GameManager>(ManagerName.GameManager)!;
PlayerDataManager data = MainFacade.Instance.GetManager<PlayerDataManager>(ManagerName.PlayerDataManager)!;
Click("MainMenuView", "InfoPanel/bg/closeBtn");
Click("MainMenuView", "MainMenuPanel/Button/NewGame_BTN");
if (!StepUntil(() => game.gameState == GameState.Battle, 60 * FramesPerSecond))
    throw new InvalidOperationException($"the intro did not end in the battle (the game is in {game.gameState})");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"battle {engine.Time.FrameCount}"));

// The battle's script: the stick left and back for three seconds, toward the boar of the first run's group, which
// then chases and bites; then left or back in turns, with the attack key tapped twice a second throughout.
held.MousePosition = Vector2.Zero;
for (int second = 1; second <= seconds; second++)
{
    for (int f = 0; f < FramesPerSecond; f++)
    {
        held.Keys[(int)Key.A] = second <= 3 || second % 3 == 0;
        held.Keys[(int)Key.S] = second <= 3 || second % 3 == 1;
        held.Keys[(int)Key.J] = f % 25 < 2;
        Step(1);
    }
    ulong hash = PoseHash();
    float animals = 0f;
    foreach (EnemyManager enemy in engine.Scene.FindAll<EnemyManager>())
        animals += enemy.hp;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"second {second} {bodies.Count} {hash:x16} {data.HP} {animals}"));
}
Console.WriteLine("done");
return 0;
