using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The touch input manager, registered under "InputManager" at start-up.</summary>
/// <remarks>
/// Turns the joystick axis that the HUD writes into the steering values the player and its states read, once per
/// frame, and hands the frame's touch gesture to the camera director: a touch orbits the camera, a drag turns it, a
/// lift returns it to following. Gestures reach the camera in every game state; only steering is switched off.
/// </remarks>
public class InputManager : MangerBase
{
    /// <summary>Whether joystick steering is taken; while off, whatever the joystick wrote is dropped at the next frame.</summary>
    public bool inputEnable = true;

    /// <summary>The joystick's vertical axis: forward positive.</summary>
    public float verticalValue;

    /// <summary>The joystick's horizontal axis: right positive.</summary>
    public float horizontalValue;

    /// <summary>How far the stick is pushed, worked out each frame.</summary>
    public float targetPosition;

    /// <summary>The stick points forward past the dead zone.</summary>
    public bool isForward;

    /// <summary>The stick points back past the dead zone.</summary>
    public bool isBack;

    /// <summary>The camera turn of the last drag frame; kept after the finger lifts.</summary>
    public float deltaXPosition;

    private const float DeadZone = 0.1f;
    private const float DragScale = 0.5f;

    /// <summary>Takes a joystick axis: x horizontal, y vertical.</summary>
    public void SetValue(Vector2 TouchedAxis)
    {
        verticalValue = TouchedAxis.Y;
        horizontalValue = TouchedAxis.X;
    }

    protected override void Update()
    {
        if (!inputEnable)
        {
            verticalValue = 0f;
            horizontalValue = 0f;
        }
        targetPosition = MathF.Sqrt(verticalValue * verticalValue + horizontalValue * horizontalValue);
        isForward = verticalValue > DeadZone;
        isBack = verticalValue < -DeadZone;

        if (!Engine.Gestures.TryGetCurrent(out TouchGesture gesture) || cameraManager == null)
            return;
        switch (gesture.Kind)
        {
            case GestureKind.TouchStart:
                On_TouchStart(gesture);
                break;
            case GestureKind.TouchDown:
                On_TouchDown(gesture);
                break;
            case GestureKind.TouchUp:
                On_TouchUp(gesture);
                break;
        }
    }

    public void On_TouchStart(TouchGesture gesture)
    {
        cameraManager?.SetCameraState(CameraState.LookEnv);
    }

    public void On_TouchDown(TouchGesture gesture)
    {
        deltaXPosition = gesture.DeltaPosition.X * Time.DeltaTime * DragScale;
    }

    public void On_TouchUp(TouchGesture gesture)
    {
        cameraManager?.SetCameraState(CameraState.LookTarget);
    }
}
