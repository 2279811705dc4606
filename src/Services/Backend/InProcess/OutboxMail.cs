namespace Quillon.Services.Backend.InProcess;

/// <summary>A mail the backend sent, as the operator reads it from the outbox.</summary>
public sealed record OutboxMail(string To, string Subject, string Body, DateTime QueuedUtc);
