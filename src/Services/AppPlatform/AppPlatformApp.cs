namespace Quillon.Services.AppPlatform;

/// <summary>The platform's default app object, there once the dependencies are available.</summary>
public sealed record AppPlatformApp(string Name);
