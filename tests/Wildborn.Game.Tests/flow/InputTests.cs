/*
 * Drives joystick values and scripted mouse input through a headless host, and checks the steering
 * values, the gesture offered in each frame and the camera state that follows. Tests of steering
 * and camera start a RunWorld, set the input and step, because the effects show only after a frame
 * has run. Tests of the gestures themselves use a bare HeadlessHost without the game. RunWorld
 * resets the framework's statics when made and when disposed, and the shared xUnit collection
 * keeps these classes from running in parallel.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>The steering values, the touch gestures and what they do to the camera.</summary>
[Collection("Framework statics")]
public class InputTests
{
    /// <summary>
    /// The magnitude is the length of both axes together, the direction comes from the vertical
    /// axis alone. With 0.7 and 0.05 the length is sqrt(0.49 + 0.0025) = 0.70178, yet neither flag
    /// is set, since 0.05 is inside the dead zone.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, true, false)]
    [InlineData(0.7f, 0.05f, 0.70178f, false, false)]
    [InlineData(0f, 0.1f, 0.1f, false, false)]       // the dead zone's edge is still inside it
    [InlineData(0f, -0.1f, 0.1f, false, false)]
    [InlineData(0f, -0.5f, 0.5f, false, true)]
    [InlineData(0f, 0f, 0f, false, false)]
    public void Stick_GivesItsMagnitudeAndDirection(float horizontal, float vertical, float magnitude, bool forward, bool back)
    {
        using RunWorld w = new RunWorld().Start();
        w.StartBattle();
        w.Input.horizontalValue = horizontal;
        w.Input.verticalValue = vertical;
        w.Step();

        Assert.Equal(magnitude, w.Input.targetPosition, 1e-4f);
        Assert.Equal(forward, w.Input.isForward);
        Assert.Equal(back, w.Input.isBack);
    }

    [Fact]
    public void SteeringOff_DropsWhatTheJoystickWrote_EveryFrame()
    {
        using RunWorld w = new RunWorld().Start();
        w.Game.gameState = GameState.GameInit;
        for (int i = 0; i < 3; i++)
        {
            // Written again before each step, as a held joystick would do. Three rounds tell a
            // reset made in each frame from one made only when the state changes.
            w.Input.SetValue(new Vector2(1f, 1f));
            w.Step();
            Assert.Equal((0f, 0f, 0f, false, false), (w.Input.horizontalValue, w.Input.verticalValue, w.Input.targetPosition, w.Input.isForward, w.Input.isBack));
        }
    }

    [Fact]
    public void Drag_OrbitsTheCamera_TurnsItByHalfThePixelsPerSecond_AndFollowsAgainOnRelease()
    {
        using RunWorld w = new RunWorld().Start();
        w.StartBattle();
        ScriptedInput mouse = w.Host.Input;
        mouse.MoveMouse(new Vector2(600, 300));
        // Lets the pointer arrive at 600 before the press, so that the way there is not counted as
        // drag.
        w.Step();

        mouse.Press(MouseButton.Left);
        w.Step();
        Assert.Equal(CameraState.LookEnv, w.Camera.mCameraState);
        Assert.Equal(0f, w.Input.deltaXPosition);

        mouse.MoveMouse(new Vector2(640, 310));
        w.Step();
        // From 600 to 640 is 40 pixels; 40 * 0.5 * 0.02 s = 0.4. The 10 pixels of vertical
        // movement have no part in it.
        Assert.Equal(0.4f, w.Input.deltaXPosition, 1e-5f);

        mouse.Release(MouseButton.Left);
        w.Step();
        Assert.Equal(CameraState.LookTarget, w.Camera.mCameraState);
        // The lift has no movement; the last drag's turn is kept.
        Assert.Equal(0.4f, w.Input.deltaXPosition, 1e-5f);
        w.Step(5);
        Assert.Equal(CameraState.LookTarget, w.Camera.mCameraState);
    }

    [Fact]
    public void PressOnBlockingInterface_IsNoGesture_WhereverThePointerGoes()
    {
        using RunWorld w = new RunWorld().Start();
        w.StartBattle();
        ScriptedInput mouse = w.Host.Input;
        w.Engine.Gestures.PointerOverBlockingUI = p => p.X < 100;
        mouse.MoveMouse(new Vector2(50, 300));
        w.Step();

        mouse.Press(MouseButton.Left);
        w.Step();
        // Now outside the blocked strip (400 is not below 100). The press at 50 has already
        // decided, so the drag must stay silent until the button is released.
        mouse.MoveMouse(new Vector2(400, 300));
        w.Step();
        Assert.False(w.Engine.Gestures.TryGetCurrent(out _));
        mouse.Release(MouseButton.Left);
        w.Step();

        Assert.Equal(CameraState.LookTarget, w.Camera.mCameraState);
        Assert.Equal(0f, w.Input.deltaXPosition);

        // The next press, on the world, is a gesture again.
        mouse.Press(MouseButton.Left);
        // The pointer still rests at 400, so this press passes the same blocking test that stopped
        // the first one.
        w.Step();
        Assert.Equal(CameraState.LookEnv, w.Camera.mCameraState);
    }

    [Fact]
    public void Gestures_OnePerFrame_StartHeldLift_AndALiftIsNotMissedByAReaderThatSkipsFrames()
    {
        using var host = new HeadlessHost();
        TouchGestures gestures = host.Engine.Gestures;
        Assert.Same(gestures, host.Engine.Gestures);
        var seen = new List<string>();
        void Frame()
        {
            host.Step(0.02f);
            seen.Add(gestures.TryGetCurrent(out TouchGesture g) ? $"{(int)g.Kind} {g.DeltaPosition.X}" : "-");
            // A second question in the same frame gets the same answer.
            Assert.Equal(seen[^1], gestures.TryGetCurrent(out TouchGesture again) ? $"{(int)again.Kind} {again.DeltaPosition.X}" : "-");
        }

        host.Input.MoveMouse(new Vector2(10, 10));
        Frame();
        host.Input.Press(MouseButton.Left);
        Frame();
        host.Input.MoveMouse(new Vector2(25, 10));
        Frame();
        Frame();
        host.Input.Release(MouseButton.Left);
        Frame();
        Frame();
        // One entry per frame: pointer moved with no button down, press, drag from 10 to 25 (15),
        // held still, lift, nothing.
        Assert.Equal(new[] { "-", "1 0", "2 15", "2 0", "3 0", "-" }, seen);

        // Nobody asks while the finger goes down, is held and lifts: the next question sees no gesture, not a stale one.
        host.Input.Press(MouseButton.Left);
        host.Step(0.02f);
        Assert.True(gestures.TryGetCurrent(out TouchGesture start));
        Assert.Equal(GestureKind.TouchStart, start.Kind);
        // Three frames pass unread: one held, the one that sees the release, and one more. The
        // lift must still be handed out after them, or a reader that saw the start would not learn
        // of the end. One step later it is gone.
        host.Step(0.02f);
        host.Input.Release(MouseButton.Left);
        host.Step(0.02f);
        host.Step(0.02f);
        Assert.True(gestures.TryGetCurrent(out TouchGesture up));
        Assert.Equal(GestureKind.TouchUp, up.Kind);
        host.Step(0.02f);
        Assert.False(gestures.TryGetCurrent(out _));
    }

    [Fact]
    public void Gestures_ABrokenBlockingTest_SendsThePressToTheWorld_WithOneLogLine()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        void Listen(LogLevel level, string text)
        {
            if (text.StartsWith("TouchGestures:", StringComparison.Ordinal))
                lines.Add(text);
        }
        // The log is static, so the listener comes off in the finally block even when an assertion
        // fails; otherwise it would go on hearing later tests.
        Log.AddListener(Listen);
        try
        {
            host.Engine.Gestures.PointerOverBlockingUI = _ => throw new InvalidOperationException("no layout");
            host.Input.Press(MouseButton.Left);
            host.Step(0.02f);
            Assert.True(host.Engine.Gestures.TryGetCurrent(out TouchGesture g));
            Assert.Equal(GestureKind.TouchStart, g.Kind);
            Assert.Single(lines);
        }
        finally
        {
            Log.RemoveListener(Listen);
        }
    }

    [Fact]
    public void NoGesture_LeavesTheCameraAlone()
    {
        using RunWorld w = new RunWorld().Start();
        w.StartBattle();
        // Set directly, with no press behind it. If a frame without a gesture counted as a lift,
        // the camera would be back at LookTarget after these steps.
        w.Camera.SetCameraState(CameraState.LookEnv);
        w.Step(10);
        Assert.Equal(CameraState.LookEnv, w.Camera.mCameraState);
    }
}
