/*
 * Handler shape for JoyStickView drags, also raised every update while held at the rim.
 */
using System.Numerics;

namespace Wildborn.Game;

public delegate void JoyStickTouchMove(Vector2 vec);
