using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Benchmarks;

/// <summary><c>selfcheck</c>: each way a battle stops, made through the game's own paths, must make the rig's next frames throw.</summary>
/// <remarks>A check proves only what it could have failed on: this is the run that shows it failing, and not failing on a healthy battle.</remarks>
internal static class RigSelfCheck
{
    private sealed record Case(string Name, Action<BattleRig> Break, string Expected);

    private static readonly Case[] Cases =
    [
        new("healthy battle (must not throw)", _ => { }, ""),
        new("reward prompt re-armed, as a kill does, then low health",
            rig => { UIAdPanelScirpt.Instance!.timm2 = true; Data.SubHP(Data.playerData.hp_Max * 0.6f); },
            "the reward prompt is open"),
        new("the HUD's pause button", rig => Hud(rig).Exit_BTN!.Press(), "the time scale is 0"),
        new("the player bitten to death", rig => Data.SubHP(Data.playerData.hp_Max), "the player is dead"),
        new("the player below the map (the fall check ends the run)",
            rig => rig.Engine.Scene.Find("Player")!.Transform.Position = new System.Numerics.Vector3(0f, -500f, 0f),
            "the game is in GameOver"),
        new("no physics step in a frame", rig => rig.Engine.Time.MaximumStepsPerFrame = 0, "physics stepped 0 times"),
    ];

    private static PlayerDataManager Data => PlayerDataManager.Instance!;

    private static GamaPanelView Hud(BattleRig rig) => rig.Engine.Scene.FindAll<GamaPanelView>().Single();

    public static int Run()
    {
        int failures = 0;
        foreach (Case c in Cases)
        {
            using var rig = new BattleRig(10, settleFrames: 10);
            c.Break(rig);
            string? thrown = null;
            try
            {
                for (int i = 0; i < 300; i++)
                    rig.PlayOneFrame();
            }
            catch (BattleNotRunningException e)
            {
                thrown = e.Message;
            }
            bool ok = c.Expected.Length == 0 ? thrown == null : thrown != null && thrown.Contains(c.Expected, StringComparison.Ordinal);
            if (!ok)
                failures++;
            Console.WriteLine($"{(ok ? "ok  " : "FAIL")} {c.Name}: {thrown ?? "300 frames, no throw"}");
        }
        Console.WriteLine(failures == 0 ? "the rig's check fails on every stopped battle and on none of the running ones" : $"{failures} case(s) wrong");
        return failures == 0 ? 0 : 1;
    }
}
