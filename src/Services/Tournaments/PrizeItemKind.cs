namespace Quillon.Services.Tournaments;

/// <summary>What a season prize entry is.</summary>
public enum PrizeItemKind
{
    Unknown = -1,
    Currency = 1,
    Item = 2,
    Image = 5,
    ExternalCurrency = 10,
    ExternalItem = 11,
}
