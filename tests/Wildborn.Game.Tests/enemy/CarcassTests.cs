/*
 * Kills one animal from each enemy template in the game's own content, then stands the player just
 * inside four sides of the carcass and checks that the eat control shows at each. The animals take
 * turns on the same spot, and the player returns to the start after each check, so every side is
 * approached afresh. Misses are collected and reported together, so one failing species does not
 * hide the others.
 */
using System.Numerics;
using Wildborn.Content;
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>A carcass is food wherever the screen shows it: over its legs and back as it lies, not only inside the standing body's box.</summary>
[Collection("Framework statics")]
public class CarcassTests
{
    [Fact]
    public void Standing_anywhere_on_a_lying_carcass_of_every_species_shows_the_eat_control()
    {
        var w = new RunWorld(new RunWorldOptions { GameContent = true }).Start();
        using (w)
        {
            w.Game.initenemyCount = 0;
            w.Game.gameState = GameState.GameInit;
            Assert.True(w.StepUntil(() => w.Game.gameState == GameState.Battle, 30), "the intro ends in the battle");
            UIAdPanelScirpt.Instance!.timm2 = false;
            var hud = (GamaPanelView)w.Facade.GetManager<UIManager>(ManagerName.UIManager)!.panelDict[UINameConst.GamePanelView];
            Vector3 start = w.Game.initPosints[0];
            static Vector3 Ground(float x, float z) => new(x, GameContent.Map.HeightAt(x, z), z);

            var misses = new List<string>();
            foreach (Template template in w.Engine.Resources.LoadAll<Template>("Prefab/Enemy"))
            {
                Vector3 at = Ground(start.X + 12, start.Z + 12);
                EnemyManager animal = w.Scene.Instantiate(template, at + new Vector3(0, 0.05f, 0), Quaternion.Identity, w.EnemyParent).GetComponent<EnemyManager>()!;
                // Gives the animal 0.4 s to start and settle; the strike then equals its remaining
                // health, so it dies at exactly zero whatever the species.
                w.Step(20);
                animal.EnemyHitUp(animal.hp);
                w.Step(2);
                CarcassBox lying = animal.GetComponent<CarcassBox>()!;
                // Just inside each side of the lying body: its back, its legs, its head and its tail.
                float inX = lying.Size.X / 2f - 0.1f, inZ = lying.Size.Z / 2f - 0.1f;
                foreach (Vector3 side in new[] { new Vector3(-inX, 0, 0), new Vector3(inX, 0, 0), new Vector3(0, 0, -inZ), new Vector3(0, 0, inZ) })
                {
                    // The side is an offset in the body's own axes, so it is turned by the
                    // animal's rotation before its position is added. Only x and z of the result
                    // are used; the height comes from the map.
                    Vector3 spot = Vector3.Transform(lying.Center + side, animal.Transform.Rotation) + animal.Transform.Position;
                    w.PlayerObject.Transform.Position = Ground(spot.X, spot.Z) + new Vector3(0, 0.05f, 0);
                    w.Player.mRigidboy!.Velocity = Vector3.Zero;
                    w.Step(4);
                    if (!hud.Eat_Slider!.GameObject.ActiveSelf)
                        misses.Add($"{animal.GameObject.Name} at {side}");
                    w.PlayerObject.Transform.Position = Ground(start.X, start.Z) + new Vector3(0, 0.05f, 0);
                    w.Step(4);
                }
                w.Scene.Destroy(animal.GameObject);
                w.Step();
            }
            Assert.True(misses.Count == 0, "no eat control on the carcass: " + string.Join(", ", misses));
        }
    }
}
