namespace Quillon.Services.Tournaments.Brackets;

/// <summary>A finished tournament's places: 1 + the entries that went further, so equal progress shares a place.</summary>
public static class FinalPlaces
{
    /// <param name="progress">How far each entry went (higher is further), by entry.</param>
    public static Dictionary<int, int> Of(IReadOnlyDictionary<int, long> progress) =>
        progress.ToDictionary(pair => pair.Key, pair => 1 + progress.Values.Count(other => other > pair.Value));
}
