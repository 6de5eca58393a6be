using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game;

public delegate void JoyStickTouchMove(Vector2 vec);
