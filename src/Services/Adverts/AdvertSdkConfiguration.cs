namespace Quillon.Services.Adverts;

/// <summary>What an initialisation reports: whether the consent dialog applies where the player is.</summary>
public sealed record AdvertSdkConfiguration(ConsentDialogState ConsentDialogState);
