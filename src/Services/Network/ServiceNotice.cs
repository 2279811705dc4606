namespace Quillon.Services.Network;

/// <summary>A message the host sends unasked (request id 0): its stable kind number and the record it carries.</summary>
public sealed record ServiceNotice<T>(ushort Kind, string Name);
