/*
 * Handler shape for release, raised once JoyStickView's knob and axis are reset.
 */
namespace Wildborn.Game;

public delegate void JoyStickTouchEnd();
