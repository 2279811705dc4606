using System.Numerics;

namespace Quillon.Engine.Input;

internal readonly record struct InputEvent(InputEventKind Kind, Key Key, Vector2 Position, char Character);
