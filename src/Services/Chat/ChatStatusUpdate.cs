using Quillon.Services.Values;

namespace Quillon.Services.Chat;

/// <summary>A followed user's presence: status 0 when he went offline; <see cref="Message"/> only when one came.</summary>
public sealed record ChatStatusUpdate(string UserId, int Status, bool GotMessage, TypedValue? Message);
