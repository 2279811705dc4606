/*
 * Pairs a position with the time Trail noted it, for fading and expiry.
 */
using System.Numerics;

namespace Quillon.Engine.Drawing;

public readonly record struct TrailPoint(Vector3 Position, double Time);
