using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game;

public delegate void JoyStickTouchBegin(Vector2 vec);
