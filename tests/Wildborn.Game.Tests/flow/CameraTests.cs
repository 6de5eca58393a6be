using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>The camera director's four modes.</summary>
[Collection("Framework statics")]
public class CameraTests
{
    private static Vector3 PointOf(RunWorld w, string name) => w.PlayerObject.Transform.Find(name)!.Position;

    private static Vector3 CameraPosition(RunWorld w) => w.HostObject.Transform.Position;

    [Fact]
    public void Intro_FliesThroughTheThreePoints_AndEntersTheBattleOnce()
    {
        using RunWorld w = new RunWorld().Start();
        Vector3 first = PointOf(w, "FirstPoint"), second = PointOf(w, "SecondPoint"), third = PointOf(w, "ThirdlyPoint");

        w.Game.gameState = GameState.GameInit;
        w.Step();
        // On the first point and already one step of 2.5 units a second toward the second, in the same frame.
        Assert.Equal(2.5f * RunWorld.Frame, Vector3.Distance(first, CameraPosition(w)), 1e-3f);
        Assert.Equal(Vector3.Distance(first, second) - 2.5f * RunWorld.Frame, Vector3.Distance(second, CameraPosition(w)), 1e-3f);
        Vector3 toEye = Vector3.Normalize(PointOf(w, "EyePoint") - CameraPosition(w));
        Assert.Equal(1f, Vector3.Dot(w.HostObject.Transform.Forward, toEye), 1e-4f);

        Assert.True(w.StepUntil(() => w.Effects().Contains("Player - Start1"), 5));
        // The frame of the arrival plays the sound and already steps toward the third point.
        Assert.True(w.Camera.animState2);
        Assert.Equal(Vector3.Distance(second, third) - 2.5f * RunWorld.Frame, Vector3.Distance(third, CameraPosition(w)), 1e-2f);
        Assert.Equal(GameState.GameInit, w.Game.gameState);

        Assert.True(w.StepUntil(() => w.Game.gameState == GameState.Battle, 5));
        Assert.Equal(CameraState.LookTarget, w.Camera.mCameraState);
        Assert.Equal(new[] { "Player - Start1", "Player-Start2", "Player - Start3" }, w.Effects());
        Assert.Equal(15, w.EnemyParent.ChildCount);
    }

    [Fact]
    public void IntroEnd_LeavesABattleAlone()
    {
        using RunWorld w = new RunWorld().Start();
        w.StartBattle();
        int enemies = w.EnemyParent.ChildCount;

        w.Camera.SetCameraState(CameraState.GameStart);
        Assert.True(w.StepUntil(() => w.Camera.mCameraState == CameraState.LookTarget, 5));

        Assert.Equal(enemies, w.EnemyParent.ChildCount);
        Assert.Equal(1, w.Effects().Count(e => e == "Player - Start3"));
    }

    [Fact]
    public void TouchDuringTheIntro_EndsIt_AndTheGameStaysInGameInit()
    {
        using RunWorld w = new RunWorld().Start();
        w.Game.gameState = GameState.GameInit;
        w.Step(10);

        w.Host.Input.Press(MouseButton.Left);
        w.Step();
        Assert.Equal(CameraState.LookEnv, w.Camera.mCameraState);
        w.Host.Input.Release(MouseButton.Left);
        w.Advance(10);

        Assert.Equal(CameraState.LookTarget, w.Camera.mCameraState);
        Assert.Equal(GameState.GameInit, w.Game.gameState);
        Assert.DoesNotContain("Player-Start2", w.Effects());
    }

    [Fact]
    public void Orbit_CirclesThePlayerAtTheRadiusMeasuredOnce_TurnedByTheDrag()
    {
        using RunWorld w = new RunWorld().Start();
        w.StartBattle();
        float radius = Vector3.Distance(w.PlayerPosition, PointOf(w, "CameraPoint"));

        w.Camera.SetCameraState(CameraState.LookEnv);
        w.Step();
        Assert.Equal(radius, w.Camera.distance, 1e-4f);
        Vector3 expected = w.PlayerPosition + new Vector3(radius * MathF.Cos(w.Camera.roll), radius * MathF.Sin(w.Camera.roll), 0);
        Assert.Equal(0f, Vector3.Distance(expected, CameraPosition(w)), 1e-3f);

        // A turn of 0.4 (a drag of 40 pixels in a frame of 0.02 s) takes 0.02 radians off the azimuth each frame.
        w.Input.deltaXPosition = 0.4f;
        w.Step();
        Assert.Equal(-0.02f, w.Camera.rot, 1e-5f);

        // The radius is not measured again once the player is moved away from its camera point's distance.
        w.PlayerObject.Transform.Find("CameraPoint")!.LocalPosition = new Vector3(0, 50, 0);
        w.Step();
        Assert.Equal(radius, w.Camera.distance, 1e-4f);
    }

    [Fact]
    public void Parked_LeavesACameraAtTheOriginWhereItIs()
    {
        using RunWorld w = new RunWorld().Start();
        w.HostObject.Transform.Position = Vector3.Zero;
        w.HostObject.Transform.EulerAngles = new Vector3(0, 90, 0);
        w.Step();
        Assert.Equal(Vector3.Zero, CameraPosition(w));
        Assert.Equal(90f, w.HostObject.Transform.EulerAngles.Y, 1e-3f);
    }

    [Fact]
    public void Follow_StandsStillAtTimeScaleZero_WhileTheOrbitStillPlaces()
    {
        using RunWorld w = new RunWorld().Start();
        w.Engine.Time.TimeScale = 0f;
        w.Step();
        Vector3 parked = CameraPosition(w);

        // A touch in the main menu: the orbit takes the camera to the player, the follow leaves it there.
        w.Host.Input.Press(MouseButton.Left);
        w.Step();
        Vector3 orbit = CameraPosition(w);
        Assert.True(Vector3.Distance(orbit, w.PlayerPosition) < 20f);
        w.Host.Input.Release(MouseButton.Left);
        w.Step(30);

        Assert.NotEqual(parked, orbit);
        Assert.Equal(orbit, CameraPosition(w));
        Assert.Equal(CameraState.LookTarget, w.Camera.mCameraState);
    }

    [Fact]
    public void Follow_EasesTowardThePlayerAtTheOffsetMeasuredOnStartUp()
    {
        using RunWorld w = new RunWorld().Start();
        w.StartBattle();
        Assert.True(Vector3.Distance(RunWorld.CameraPointOffset, w.Camera.offset) < 0.01f);

        w.PlayerObject.Transform.Position += new Vector3(10, 0, 0);
        w.Step();
        Vector3 goal = w.PlayerPosition + w.Camera.offset;
        // A fifth of the way in one frame of 0.02 s (0.02 x 5 = 0.1 of the remaining distance).
        float left = Vector3.Distance(goal, CameraPosition(w));
        Assert.InRange(left, 8.9f, 9.1f);
        w.Advance(3);
        Assert.True(Vector3.Distance(goal, CameraPosition(w)) < 0.01f);
    }
}
