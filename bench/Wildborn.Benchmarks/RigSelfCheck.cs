using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Benchmarks;

/// <summary><c>selfcheck</c>: each way a battle stops, made through the game's own paths, must make the rig's next frames throw.</summary>
/// <remarks>A check proves only what it could have failed on: this is the run that shows it failing, and not failing on a healthy battle.</remarks>
internal static class RigSelfCheck
{
    private sealed record Case(string Name, Action<BattleRig> Break, string Expected, int Animals = 10, int Frames = 300);

    private static readonly Case[] Cases =
    [
        new("healthy battle (must not throw)", _ => { }, ""),
        new("low health opens the reward prompt", _ => Data.SubHP(Data.playerData.hp_Max * 0.6f), "the reward prompt is open"),
        new("the HUD's pause button", rig => Hud(rig).Exit_BTN!.Press(), "the time scale is 0"),
        new("the player bitten to death (no healing, the prompt already declined)",
            rig => { rig.HealsBites = false; UIAdPanelScirpt.Instance!.timm2 = false; Data.SubHP(Data.playerData.hp_Max); },
            "the player is dead"),
        new("the player below the map (the fall check ends the run)",
            rig => rig.Engine.Scene.Find("Player")!.Transform.Position = new System.Numerics.Vector3(0f, -500f, 0f),
            "the game is in GameOver"),
        new("no physics step in a frame", rig => rig.Engine.Time.MaximumStepsPerFrame = 0, "physics stepped 0 times"),
        // What the rig did before it healed after each bite: the statistics topped up between frames only.
        new("300 animals, healed only between frames", rig => rig.HealsBites = false, "the reward prompt is open", Animals: 300, Frames: 3000),
    ];

    private static PlayerDataManager Data => PlayerDataManager.Instance!;

    private static GamaPanelView Hud(BattleRig rig) => rig.Engine.Scene.FindAll<GamaPanelView>().Single();

    public static int Run()
    {
        int failures = 0;
        foreach (Case c in Cases)
        {
            using var rig = new BattleRig(c.Animals, settleFrames: 0);
            for (int i = 0; i < 10; i++)
                rig.PlayOneFrame();
            c.Break(rig);
            string? thrown = null;
            try
            {
                for (int i = 0; i < c.Frames; i++)
                    rig.PlayOneFrame();
            }
            catch (BattleNotRunningException e)
            {
                thrown = e.Message;
            }
            bool ok = c.Expected.Length == 0 ? thrown == null : thrown != null && thrown.Contains(c.Expected, StringComparison.Ordinal);
            if (!ok)
                failures++;
            Console.WriteLine($"{(ok ? "ok  " : "FAIL")} {c.Name}: {thrown ?? $"{c.Frames} frames, no throw"}");
        }
        Console.WriteLine(failures == 0 ? "the rig's check fails on every stopped battle and on none of the running ones" : $"{failures} case(s) wrong");
        return failures == 0 ? 0 : 1;
    }
}
