using System.Numerics;

namespace Quillon.Engine.Input;

/// <summary>One queued event; <see cref="Amount"/> is the notches a wheel turned (positive away from the player).</summary>
internal readonly record struct InputEvent(InputEventKind Kind, Key Key, Vector2 Position, char Character, float Amount = 0f);
