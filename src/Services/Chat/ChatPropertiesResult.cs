/*
 * Answers a property write with the channel and the map of written properties.
 */
using Quillon.Services.Values;

namespace Quillon.Services.Chat;

public sealed record ChatPropertiesResult(string Channel, TypedValueMap Written);
