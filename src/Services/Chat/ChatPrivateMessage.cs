using Quillon.Services.Values;

namespace Quillon.Services.Chat;

/// <summary>A private message as received; <see cref="Channel"/> is "sender:target". The sender receives his own copy.</summary>
public sealed record ChatPrivateMessage(string Sender, string Target, string Channel, TypedValue Payload);
