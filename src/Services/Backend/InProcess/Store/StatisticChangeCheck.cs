using Quillon.Services.Calls;

namespace Quillon.Services.Backend.InProcess.Store;

/// <summary>Looks at one statistic change before it is stored; an error refuses the whole update.</summary>
internal delegate ServiceError? StatisticChangeCheck(string statistic, long before, DateTime since, long after);
