/*
 * Handler shape for a press on JoyStickView, raised after the knob has moved, with its axis.
 */
using System.Numerics;

namespace Wildborn.Game;

public delegate void JoyStickTouchBegin(Vector2 vec);
