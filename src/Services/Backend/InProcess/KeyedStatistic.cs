using Quillon.Services.Backend;

namespace Quillon.Services.Backend.InProcess;

/// <summary>What a keyed statistic add left: <see cref="IsNew"/> is false when the key had been used, and nothing was added again.</summary>
public sealed record KeyedStatistic(bool IsNew, StatisticValue Value);
