using Quillon.Services.Values;

namespace Quillon.Services.Chat;

/// <summary>One stored or live message of a channel; the sender is stamped by the service.</summary>
public sealed record ChatChannelMessage(long Id, string Sender, TypedValue Payload, DateTime SentUtc, bool FromHistory);
