using Quillon.Services.Calls;

namespace Quillon.Services.Network.Bodies;

/// <summary>The host ended a realtime or chat session.</summary>
public sealed record DisconnectNotice(DisconnectCause Cause);
