namespace Quillon.Services.Backend.InProcess.Store;

/// <summary>One step of the backend file's schema: the statements and the tables it adds, run in one transaction.</summary>
internal sealed record BackendMigration(string Name, IReadOnlyList<string> AddedTables, string Sql);
