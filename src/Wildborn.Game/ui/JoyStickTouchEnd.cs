using Wildborn.Engine;

namespace Wildborn.Game;

public delegate void JoyStickTouchEnd();
