using System.Globalization;
using Quillon.Services.Backend.InProcess.Store;
using Quillon.Services.Calls;
using Quillon.Services.Time;
using Quillon.Services.Values;

namespace Quillon.Services.Backend.InProcess;

/// <summary>
/// The server side of the backend stand-in: one world per process (or per host), shared by any number of
/// clients. Every operation answers at once with a value or an error and never throws; identities, player ids
/// and session tickets are made here, and every call but a login names its player only through its ticket.
/// Safe to call from several threads, and no lock is held for everyone: calls of one player run in order under his
/// stripe of <see cref="PlayerStripes"/>, calls of different players in parallel on connections of their own, the
/// store's short write transactions one at a time, and password hashes on <see cref="PasswordHashPool"/>'s threads
/// outside every lock. State all players share (groups, the statistic definitions, the rank boards, the login
/// counts) keeps a small lock of its own.
/// </summary>
public sealed partial class BackendWorld : IDisposable, IUpkeep
{
    private const string LogSource = "Backend";

    /// <summary>Stripes of player locks: enough that two players rarely share one, few enough to keep as an array.</summary>
    private const int PlayerStripes = 64;

    private readonly object[] _stripes = Enumerable.Range(0, PlayerStripes).Select(_ => new object()).ToArray();
    private readonly object _injectedGate = new();
    private readonly object _groupsGate = new();
    private readonly BackendWorldOptions _options;
    private readonly IServiceClock _clock;
    private readonly ILogSink _log;
    private readonly BackendStore _store;
    private readonly BackendCatalog _catalog;
    private readonly RewardRules _rewards;
    private readonly List<ServiceError> _startProblems;
    private readonly List<InjectedError> _injected = [];
    private readonly IReadOnlyDictionary<string, StatisticWriteRule> _writeRules;
    private readonly PasswordHashPool _hashes;
    private readonly LoginGuard _logins;
    private readonly LoginGuard _recoveries;

    // A random salt and hash no password matches: an unknown address costs the same hash as a wrong password.
    private readonly CredentialRow _decoy;
    private int _inFlight;
    private volatile bool _disposed;

    private BackendWorld(BackendWorldOptions options, IServiceClock clock, ILogSink log, BackendStore store, BackendCatalog catalog, RewardRules rewards, List<ServiceError> startProblems,
        IReadOnlyDictionary<string, StatisticWriteRule> writeRules)
    {
        _rewards = rewards;
        _writeRules = writeRules;
        Trusted = new TrustedBackend(this);
        _options = options;
        _clock = clock;
        _log = log;
        _store = store;
        _catalog = catalog;
        _startProblems = startProblems;
        _hashes = new PasswordHashPool(options.PasswordHashThreads, options.PasswordHashQueue);
        _logins = LoginGuard.ForLogins(options.LoginLimits);
        _recoveries = LoginGuard.ForRecovery(options.LoginLimits);
        _decoy = new CredentialRow("", PasswordHasher.Algorithm, options.PasswordIterations, System.Security.Cryptography.RandomNumberGenerator.GetBytes(16), System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        Operator = options.EnableOperator ? new BackendOperator(this) : null;
    }

    /// <summary>What went wrong at start (a backend file set aside, an unreadable operator file); empty when nothing did.</summary>
    public IReadOnlyList<ServiceError> StartProblems => _startProblems;

    public string TitleId => _options.TitleId;

    public string DatabasePath => _store.Path;

    public BackendCatalog Catalog => _catalog;

    /// <summary>The rules of the rewards this backend decides (codes, channel and recovery gold, seasons, advert receipts).</summary>
    public RewardRules Rewards => _rewards;

    /// <summary>The server's own rules' way in; no client operation reaches it.</summary>
    public TrustedBackend Trusted { get; }

    /// <summary>The operator seam; null unless the world was opened with <see cref="BackendWorldOptions.EnableOperator"/>.</summary>
    public BackendOperator? Operator { get; }

    internal BackendStore Store => _store;

    internal IServiceClock Clock => _clock;

    internal PasswordHashPool Hashes => _hashes;

    /// <summary>
    /// Opens the world. A backend file that is unreadable or of a newer schema is set aside under a new name and a
    /// fresh one starts; an unreadable operator file leaves the stored title data and statistics as they were.
    /// Both are logged and listed in <see cref="StartProblems"/>. Throws <see cref="BackendStoreException"/> only
    /// when a bad file cannot even be set aside.
    /// </summary>
    public static BackendWorld Open(BackendWorldOptions options, IServiceClock? clock = null, ILogSink? log = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        clock ??= SystemServiceClock.Instance;
        log ??= NullLogSink.Instance;
        if (!IsTitleId(options.TitleId))
        {
            throw new ArgumentException($"BackendWorld.Open: the title id \"{options.TitleId}\" is not 5 hexadecimal digits", nameof(options));
        }

        var problems = new List<ServiceError>();
        var now = clock.UtcNow;
        var store = BackendStore.Open(options.DatabasePath, now, problems);
        var catalog = BackendCatalog.Empty;
        var rewards = RewardRules.Empty;

        // Without a readable statistics file no statistic is the client's to write.
        var writeRules = new Dictionary<string, StatisticWriteRule>(StringComparer.Ordinal);
        try
        {
            if (options.TitleDataFile is not null)
            {
                var titleData = OperatorDataFiles.ReadTitleData(options.TitleDataFile);
                if (titleData.IsSuccess)
                {
                    store.ReplaceTitleData(titleData.Value!);
                }
                else
                {
                    problems.Add(titleData.Error!);
                }
            }

            if (options.StatisticsFile is not null)
            {
                var statistics = OperatorDataFiles.ReadStatistics(options.StatisticsFile);
                if (statistics.IsSuccess)
                {
                    store.ImportDefinitions(statistics.Value!, now);
                    foreach (var definition in statistics.Value!)
                    {
                        writeRules[definition.Name] = definition.WriteRule;
                    }
                }
                else
                {
                    problems.Add(statistics.Error!);
                }
            }

            if (options.CatalogFile is not null)
            {
                var read = OperatorDataFiles.ReadCatalog(options.CatalogFile);
                if (read.IsSuccess)
                {
                    catalog = read.Value!;
                }
                else
                {
                    problems.Add(read.Error!);
                }
            }

            if (options.RewardsFile is not null)
            {
                var read = OperatorDataFiles.ReadRewards(options.RewardsFile);
                // Against a catalogue that could not be read the rules' items are not judged: that file's problem is told already.
                if (read.IsSuccess && catalog.Items.Count > 0 && read.Value!.NamedItems().FirstOrDefault(item => catalog.FindItem(item) is null) is { } unknown)
                {
                    problems.Add(ServiceError.Of(ServiceErrorCode.OperatorDataUnreadable, $"Reading the operator file \"{options.RewardsFile}\" failed: the catalogue has no item \"{unknown}\""));
                }
                else if (read.IsSuccess)
                {
                    rewards = read.Value!;
                }
                else
                {
                    problems.Add(read.Error!);
                }
            }
        }
        catch
        {
            store.Dispose();
            throw;
        }

        foreach (var problem in problems)
        {
            log.Write(ServiceLogLevel.Error, LogSource, problem.ToString());
        }

        return new BackendWorld(options, clock, log, store, catalog, rewards, problems, writeRules);
    }

    /// <summary>Refuses new calls, waits (up to 10 s) for the ones under way, then closes the file.</summary>
    public void Dispose()
    {
        lock (_injectedGate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
        }

        var waiting = System.Diagnostics.Stopwatch.StartNew();
        var spin = new SpinWait();
        while (Volatile.Read(ref _inFlight) > 0 && waiting.Elapsed < TimeSpan.FromSeconds(10))
        {
            spin.SpinOnce();
        }

        _hashes.Dispose();
        _store.Dispose();
    }

    // ---- logins ----

    public ServiceOutcome<LoginResult> LoginWithAndroidDeviceId(DeviceLoginRequest? request) => LoginWithIdentity(nameof(LoginWithAndroidDeviceId), IdentityKind.AndroidDevice, request);

    public ServiceOutcome<LoginResult> LoginWithIosDeviceId(DeviceLoginRequest? request) => LoginWithIdentity(nameof(LoginWithIosDeviceId), IdentityKind.IosDevice, request);

    public ServiceOutcome<LoginResult> LoginWithCustomId(DeviceLoginRequest? request) => LoginWithIdentity(nameof(LoginWithCustomId), IdentityKind.Custom, request);

    private ServiceOutcome<LoginResult> LoginWithIdentity(string operation, IdentityKind kind, DeviceLoginRequest? request) =>
        Run(operation, () =>
        {
            if (CheckTitledRequest(operation, request, request?.TitleId) is { } requestError)
            {
                return requestError;
            }

            var id = request!.Id ?? "";
            if (CheckIdentity(operation, id) is { } idError)
            {
                return idError;
            }

            var (grant, ticket, entityToken) = NewGrant();
            var login = _store.LoginWithIdentity(kind, id, request.CreateAccount, grant, _catalog.Currencies);
            return login.IsSuccess ? Answer(login.Value!, ticket, entityToken, request.InfoRequestParameters) : login.Error!;
        });

    public ServiceOutcome<LoginResult> LoginWithEmailAddress(EmailLoginRequest? request) => LoginWithEmailAddressAsync(request).GetAwaiter().GetResult();

    /// <summary>
    /// The e-mail login. An unknown address and a wrong password or device token answer the same
    /// <see cref="ServiceErrorCode.InvalidEmailOrPassword"/> after the same hash, and count against the
    /// connection, the address and the account of the attempt (<see cref="LoginLimits"/>): past the limit the answer
    /// is <see cref="ServiceErrorCode.RateLimited"/> with the wait, and nothing is checked until it has passed. The
    /// hash runs on the hashing threads, so the task completes there; <see cref="ServiceErrorCode.ServerBusy"/> when
    /// they have too much waiting already.
    /// </summary>
    public Task<ServiceOutcome<LoginResult>> LoginWithEmailAddressAsync(EmailLoginRequest? request, LoginOrigin? origin = null)
    {
        const string operation = nameof(LoginWithEmailAddress);
        var email = "";
        CredentialRow? credential = null;
        var admitted = Run(operation, () =>
        {
            if (CheckTitledRequest(operation, request, request?.TitleId) is { } requestError)
            {
                return requestError;
            }

            if (CheckEmail(operation, request!.Email, out email) is { } emailError)
            {
                return emailError;
            }

            if (_logins.Wait(origin, email, _clock.UtcNow) is { } wait)
            {
                return Limited(operation, "too many failed logins", wait);
            }

            credential = _store.FindCredential(email);
            return ServiceOutcome<bool>.Success(true);
        });
        if (!admitted.IsSuccess)
        {
            return Task.FromResult<ServiceOutcome<LoginResult>>(admitted.Error!);
        }

        if (!string.IsNullOrEmpty(request!.DeviceToken))
        {
            // A device token counts only with the address of its own account, so a copied file plus another
            // player's address gets nowhere. A token is a stored hash to look up, not a password to derive.
            var token = request.DeviceToken;
            return Task.FromResult(Run(operation, () => CompleteEmailLogin(operation, request, origin, email, credential,
                token.Length <= _options.Limits.MaxDeviceTokenLength && credential is not null && _store.FindDeviceTokenOwner(SecureTokens.Hash(token), _clock.UtcNow) == credential.PlayerId),
                injectable: false));
        }

        var password = request.Password ?? "";
        var checking = credential ?? _decoy;
        var hashing = _hashes.TryRun(() => password.Length <= _options.Limits.MaxPasswordLength
            && checking.Algorithm == PasswordHasher.Algorithm
            && PasswordHasher.Verify(password, checking.Salt, checking.Hash, checking.Iterations));
        if (hashing is null)
        {
            return Task.FromResult<ServiceOutcome<LoginResult>>(Busy(operation));
        }

        return Complete();

        async Task<ServiceOutcome<LoginResult>> Complete()
        {
            var matched = await Hashed(operation, hashing).ConfigureAwait(false);
            return matched.IsSuccess
                ? Run(operation, () => CompleteEmailLogin(operation, request, origin, email, credential, matched.Value && credential is not null), injectable: false)
                : matched.Error!;
        }
    }

    private ServiceOutcome<LoginResult> CompleteEmailLogin(string operation, EmailLoginRequest request, LoginOrigin? origin, string email, CredentialRow? credential, bool accepted)
    {
        if (!accepted)
        {
            _logins.Fail(origin, email, _clock.UtcNow);
            return ServiceError.Of(ServiceErrorCode.InvalidEmailOrPassword, $"{operation}: the e-mail address or the password is wrong");
        }

        _logins.Succeeded(email);
        lock (Stripe(credential!.PlayerId))
        {
            var (grant, ticket, entityToken) = NewGrant();
            var (deviceToken, deviceGrant) = NewDeviceTokenIf(request.IssueDeviceToken);
            var login = _store.LoginWithPlayerId(credential.PlayerId, grant, deviceGrant);
            return login.IsSuccess ? Answer(login.Value!, ticket, entityToken, request.InfoRequestParameters, deviceToken) : login.Error!;
        }
    }

    /// <summary>Hashes a new password on the hashing threads; busy when they have too much waiting.</summary>
    private Task<ServiceOutcome<(byte[] Salt, byte[] Hash)>> HashNewPassword(string operation, string password)
    {
        var iterations = _options.PasswordIterations;
        var hashing = _hashes.TryRun(() => PasswordHasher.Hash(password, iterations));
        return hashing is null ? Task.FromResult<ServiceOutcome<(byte[], byte[])>>(Busy(operation)) : Hashed(operation, hashing);
    }

    private async Task<ServiceOutcome<T>> Hashed<T>(string operation, Task<T> hashing)
    {
        try
        {
            return ServiceOutcome<T>.Success(await hashing.ConfigureAwait(false));
        }
        catch (Exception exception)
        {
            _log.Write(ServiceLogLevel.Error, LogSource, $"{operation}: hashing the password failed: {exception.GetType().Name}: {exception.Message}");
            return ServiceError.Of(ServiceErrorCode.InternalServerError, $"{operation}: the backend failed ({exception.GetType().Name})");
        }
    }

    private static ServiceError Busy(string operation) =>
        ServiceError.Of(ServiceErrorCode.ServerBusy, $"{operation}: the backend is checking too many passwords right now; try again in a few seconds");

    private static ServiceError Limited(string operation, string why, TimeSpan wait)
    {
        var seconds = Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds));
        return ServiceError.Of(ServiceErrorCode.RateLimited, string.Create(CultureInfo.InvariantCulture, $"{operation}: {why}; try again in {seconds} s"));
    }

    /// <summary>We cannot verify a social network's token here, so no token is taken as an identity.</summary>
    public ServiceOutcome<LoginResult> LoginWithSocialToken(SocialLoginRequest? request) =>
        Run(nameof(LoginWithSocialToken), () => (ServiceOutcome<LoginResult>)ServiceError.Of(ServiceErrorCode.SocialLoginUnavailable,
            $"{nameof(LoginWithSocialToken)}: this backend offers no social login"));

    // ---- session calls ----

    public ServiceOutcome<GetTimeResult> GetTime(string? sessionTicket, GetTimeRequest? request) =>
        AsReader(nameof(GetTime), sessionTicket, _ => ServiceOutcome<GetTimeResult>.Success(new GetTimeResult(_clock.UtcNow)));

    public ServiceOutcome<UpdateUserDataResult> UpdateUserData(string? sessionTicket, UpdateUserDataRequest? request) =>
        AsPlayer(nameof(UpdateUserData), sessionTicket, playerId =>
        {
            const string operation = nameof(UpdateUserData);
            if (request?.Data is null)
            {
                return Invalid(operation, "the request has no data");
            }

            if (OtherPlayer(operation, request.PlayFabId, playerId) is { } refused)
            {
                return refused;
            }

            if (request.Permission is not (UserDataPermission.Private or UserDataPermission.Public))
            {
                return Invalid(operation, $"the permission {(int)request.Permission} is unknown");
            }

            if (CheckUserData(operation, request.Data) is { } dataError)
            {
                return dataError;
            }

            var version = _store.UpdateUserData(playerId, request.Data, request.Permission, _clock.UtcNow, _options.Limits.MaxUserDataKeysPerPlayer);
            return version.IsSuccess ? ServiceOutcome<UpdateUserDataResult>.Success(new UpdateUserDataResult(version.Value)) : version.Error!;
        });

    public ServiceOutcome<GetUserDataResult> GetUserData(string? sessionTicket, GetUserDataRequest? request) =>
        AsReader(nameof(GetUserData), sessionTicket, playerId =>
        {
            const string operation = nameof(GetUserData);
            request ??= new GetUserDataRequest();
            if (request.Keys is { } keys && (keys.Count > _options.Limits.MaxKeysPerRead || keys.Any(key => key is null)))
            {
                return Invalid(operation, $"asks for {keys.Count} keys or a missing key; at most {_options.Limits.MaxKeysPerRead} keys can be read at once");
            }

            var target = string.IsNullOrEmpty(request.PlayFabId) ? playerId : request.PlayFabId;
            if (target != playerId && !_store.AccountExists(target))
            {
                return ServiceError.Of(ServiceErrorCode.AccountNotFound, $"{operation}: no player \"{Shorten(target)}\"");
            }

            // Another player's private entries stay private; only the owner reads them.
            var data = _store.ReadUserData(target, request.Keys, publicOnly: target != playerId);
            return ServiceOutcome<GetUserDataResult>.Success(new GetUserDataResult(target, data, _store.ReadDataVersion(target)));
        });

    public ServiceOutcome<UpdatePlayerStatisticsResult> UpdatePlayerStatistics(string? sessionTicket, UpdatePlayerStatisticsRequest? request) =>
        AsPlayer(nameof(UpdatePlayerStatistics), sessionTicket, playerId =>
        {
            const string operation = nameof(UpdatePlayerStatistics);
            if (request?.Statistics is null || request.Statistics.Count == 0)
            {
                return Invalid(operation, "the request names no statistic");
            }

            if (OtherPlayer(operation, request.PlayFabId, playerId) is { } refused)
            {
                return refused;
            }

            if (request.Statistics.Count > _options.Limits.MaxStatisticsPerUpdate)
            {
                return ServiceError.Of(ServiceErrorCode.TooManyEntries, $"{operation}: {request.Statistics.Count} statistics in one request; the limit is {_options.Limits.MaxStatisticsPerUpdate}");
            }

            foreach (var update in request.Statistics)
            {
                var name = update?.StatisticName ?? "";
                if (name.Length == 0 || name.Length > _options.Limits.MaxStatisticNameLength)
                {
                    return ServiceError.Of(ServiceErrorCode.DataLengthExceeded, $"{operation}: a statistic name of {name.Length} characters; names have 1 to {_options.Limits.MaxStatisticNameLength}");
                }

                if (!_store.Definitions.ContainsKey(name))
                {
                    return ServiceError.Of(ServiceErrorCode.StatisticNotFound, $"{operation}: the title has no statistic \"{name}\"");
                }

                if (!WriteRule(name).ClientWritable)
                {
                    return ServiceError.Of(ServiceErrorCode.NotAuthorized, $"{operation}: the statistic \"{name}\" is decided by the server, not written by players");
                }
            }

            var stored = _store.UpdateStatistics(playerId, request.Statistics, _clock.UtcNow, (name, before, since, after) => CheckStatisticChange(playerId, name, before, since, after));
            return stored.IsSuccess ? ServiceOutcome<UpdatePlayerStatisticsResult>.Success(new UpdatePlayerStatisticsResult(stored.Value!)) : stored.Error!;
        });

    private StatisticWriteRule WriteRule(string name) => _writeRules.GetValueOrDefault(name) ?? StatisticWriteRule.ServerOnly;

    /// <summary>A client's change within the statistic's bounds passes; anything else is refused and logged, since it is what an edited client sends.</summary>
    private ServiceError? CheckStatisticChange(string playerId, string name, long before, DateTime since, long after)
    {
        const string operation = nameof(UpdatePlayerStatistics);
        var rule = WriteRule(name);
        string? why = null;
        if (after < rule.MinValue || after > rule.MaxValue)
        {
            why = $"{after} is outside {rule.MinValue} to {rule.MaxValue}";
        }
        else if (rule.AllowedRise(_clock.UtcNow - since) is { } allowed && after - before > allowed)
        {
            why = $"a rise from {before} to {after} is more than the {allowed} play could have given since {since.ToString("u", CultureInfo.InvariantCulture)}";
        }

        if (why is null)
        {
            return null;
        }

        _log.Write(ServiceLogLevel.Warning, LogSource, $"{operation}: player {playerId}'s \"{name}\" refused: {why}");
        return ServiceError.Of(ServiceErrorCode.StatisticChangeRefused, $"{operation}: the statistic \"{name}\" refused: {why}");
    }

    public ServiceOutcome<UpdateDisplayNameResult> UpdateUserTitleDisplayName(string? sessionTicket, UpdateDisplayNameRequest? request) =>
        AsPlayer(nameof(UpdateUserTitleDisplayName), sessionTicket, playerId =>
        {
            const string operation = nameof(UpdateUserTitleDisplayName);
            var name = (request?.DisplayName ?? "").Trim();
            if (name.Length == 0 || name.Length > _options.Limits.MaxDisplayNameLength || NameText.HasUnsafe(name))
            {
                return ServiceError.Of(ServiceErrorCode.InvalidDisplayName, $"{operation}: a display name of {name.Length} characters; names have 1 to {_options.Limits.MaxDisplayNameLength} printable characters");
            }

            var stored = _store.SetDisplayName(playerId, name);
            return stored.IsSuccess ? ServiceOutcome<UpdateDisplayNameResult>.Success(new UpdateDisplayNameResult(stored.Value!)) : stored.Error!;
        });

    public ServiceOutcome<GetTitleDataResult> GetTitleData(string? sessionTicket, GetTitleDataRequest? request) =>
        AsReader(nameof(GetTitleData), sessionTicket, _ =>
        {
            var data = _store.ReadTitleData(request?.Keys);
            return ServiceOutcome<GetTitleDataResult>.Success(new GetTitleDataResult(data.Count == 0 ? null : data));
        });

    public ServiceOutcome<GetUserInventoryResult> GetUserInventory(string? sessionTicket, GetUserInventoryRequest? request) =>
        AsReader(nameof(GetUserInventory), sessionTicket, playerId =>
            ServiceOutcome<GetUserInventoryResult>.Success(new GetUserInventoryResult(_store.ReadInventory(playerId), _store.ReadCurrencies(playerId))));

    public ServiceOutcome<ConsumeItemResult> ConsumeItem(string? sessionTicket, ConsumeItemRequest? request) =>
        AsPlayer(nameof(ConsumeItem), sessionTicket, playerId =>
        {
            if (request is null || string.IsNullOrEmpty(request.ItemInstanceId) || request.ItemInstanceId.Length > _options.Limits.MaxIdentityLength)
            {
                return Invalid(nameof(ConsumeItem), "the item instance id is missing or too long");
            }

            if (request.ConsumeCount < 1)
            {
                return Invalid(nameof(ConsumeItem), $"the count {request.ConsumeCount} is below 1");
            }

            return _store.ConsumeItem(playerId, request.ItemInstanceId, request.ConsumeCount);
        });

    public ServiceOutcome<AddUsernamePasswordResult> AddUsernamePassword(string? sessionTicket, AddUsernamePasswordRequest? request) =>
        AddUsernamePasswordAsync(sessionTicket, request).GetAwaiter().GetResult();

    /// <summary>Adds an e-mail login to the session's account; the checks come first, the hash on the hashing threads, then the write.</summary>
    public async Task<ServiceOutcome<AddUsernamePasswordResult>> AddUsernamePasswordAsync(string? sessionTicket, AddUsernamePasswordRequest? request)
    {
        const string operation = nameof(AddUsernamePassword);
        var email = "";
        var checkedRequest = AsPlayer(operation, sessionTicket, playerId =>
        {
            if (request is null)
            {
                return Invalid(operation, "the request is missing");
            }

            var limits = _options.Limits;
            var username = request.Username ?? "";
            if (username.Length < limits.MinUsernameLength || username.Length > limits.MaxUsernameLength || !username.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
            {
                return ServiceError.Of(ServiceErrorCode.InvalidUsername, $"{operation}: the user name \"{Shorten(username)}\" must be {limits.MinUsernameLength} to {limits.MaxUsernameLength} letters, digits, '_' or '-'");
            }

            if (CheckEmail(operation, request.Email, out email) is { } emailError)
            {
                return emailError;
            }

            var password = request.Password ?? "";
            if (password.Length < limits.MinPasswordLength || password.Length > limits.MaxPasswordLength)
            {
                return ServiceError.Of(ServiceErrorCode.InvalidPassword, $"{operation}: a password has {limits.MinPasswordLength} to {limits.MaxPasswordLength} characters (got {password.Length})");
            }

            return ServiceOutcome<string>.Success(playerId);
        });
        if (!checkedRequest.IsSuccess)
        {
            return checkedRequest.Error!;
        }

        var hashed = await HashNewPassword(operation, request!.Password).ConfigureAwait(false);
        if (!hashed.IsSuccess)
        {
            return hashed.Error!;
        }

        var playerId = checkedRequest.Value!;
        return Run(operation, () =>
        {
            lock (Stripe(playerId))
            {
                var (deviceToken, deviceGrant) = NewDeviceTokenIf(request.IssueDeviceToken);
                var (salt, hash) = hashed.Value;
                var added = _store.AddUsernamePassword(playerId, request.Username!, email, _options.PasswordIterations, salt, hash, _clock.UtcNow, deviceGrant);
                return added.IsSuccess ? ServiceOutcome<AddUsernamePasswordResult>.Success(new AddUsernamePasswordResult(added.Value!, deviceToken)) : added.Error!;
            }
        }, injectable: false);
    }

    // ---- verification for the other services ----

    /// <summary>The player id a live session ticket belongs to; for services that sign players in through this backend.</summary>
    public ServiceOutcome<string> AuthenticateSessionTicket(string? sessionTicket) =>
        Run(nameof(AuthenticateSessionTicket), () => Authenticate(nameof(AuthenticateSessionTicket), sessionTicket, entityToken: false), injectable: false);

    /// <summary>The player id a live entity token belongs to.</summary>
    public ServiceOutcome<string> AuthenticateEntityToken(string? entityToken) =>
        Run(nameof(AuthenticateEntityToken), () => Authenticate(nameof(AuthenticateEntityToken), entityToken, entityToken: true), injectable: false);

    /// <summary>Whether the ticket is a live session of exactly this player (a service signing in with id and ticket).</summary>
    public bool IsSessionOf(string? playerId, string? sessionTicket)
    {
        var outcome = AuthenticateSessionTicket(sessionTicket);
        return outcome.IsSuccess && !string.IsNullOrEmpty(playerId) && outcome.Value == playerId;
    }

    /// <summary>Starts the new version of every statistic whose reset time has come, without waiting for a player's call.</summary>
    public void Upkeep() =>
        Run(nameof(Upkeep), () =>
        {
            _store.RollStatisticVersions(_clock.UtcNow);
            return ServiceOutcome<bool>.Success(true);
        }, injectable: false);

    // ---- operator support ----

    internal void InjectErrors(int code, int count, string? operation)
    {
        lock (_injectedGate)
        {
            _injected.Add(new InjectedError(code, count, operation));
        }
    }

    internal ServiceOutcome<T> RunOperator<T>(string operation, Func<ServiceOutcome<T>> body) => Run(operation, body, injectable: false);

    /// <summary>A call of the server's own rules; one that writes a player's state names him and runs under his stripe.</summary>
    internal ServiceOutcome<T> RunTrusted<T>(string operation, string? writesFor, Func<ServiceOutcome<T>> body) =>
        Run(operation, () =>
        {
            _store.RollStatisticVersions(_clock.UtcNow);
            if (string.IsNullOrEmpty(writesFor))
            {
                return body();
            }

            lock (Stripe(writesFor))
            {
                return body();
            }
        }, injectable: false);

    // ---- plumbing ----

    /// <summary>
    /// One call: refused once the world is disposed, an injected error when one is due, otherwise the body on a
    /// store connection leased to this thread. No lock is taken here; the body takes what it needs.
    /// </summary>
    private ServiceOutcome<T> Run<T>(string operation, Func<ServiceOutcome<T>> body, bool injectable = true)
    {
        Interlocked.Increment(ref _inFlight);
        try
        {
            if (_disposed)
            {
                return ServiceError.Of(ServiceErrorCode.ServiceUnavailable, $"{operation}: the backend has been shut down");
            }

            if (injectable && TakeInjected(operation) is { } injected)
            {
                return injected;
            }

            using var lease = _store.Use();
            return body();
        }
        catch (Exception exception)
        {
            // SQLite and I/O messages carry no request values, so the line is safe to write.
            _log.Write(ServiceLogLevel.Error, LogSource, $"{operation} failed inside the backend: {exception.GetType().Name}: {exception.Message}");
            return ServiceError.Of(ServiceErrorCode.InternalServerError, $"{operation}: the backend failed ({exception.GetType().Name})");
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    /// <summary>
    /// A call of the session's player that writes, under his stripe so his writes run in the order they came; with
    /// <paramref name="shared"/> also under that lock, for calls that change state other players share (groups).
    /// </summary>
    private ServiceOutcome<T> AsPlayer<T>(string operation, string? sessionTicket, Func<string, ServiceOutcome<T>> body, object? shared = null) =>
        Run(operation, () =>
        {
            var player = Authenticate(operation, sessionTicket, entityToken: false);
            if (!player.IsSuccess)
            {
                return player.Error!;
            }

            _store.RollStatisticVersions(_clock.UtcNow);
            lock (Stripe(player.Value!))
            {
                if (shared is null)
                {
                    return body(player.Value!);
                }

                lock (shared)
                {
                    return body(player.Value!);
                }
            }
        });

    /// <summary>A call of the session's player that only reads: no lock at all, the store's snapshot is enough.</summary>
    private ServiceOutcome<T> AsReader<T>(string operation, string? sessionTicket, Func<string, ServiceOutcome<T>> body) =>
        Run(operation, () =>
        {
            var player = Authenticate(operation, sessionTicket, entityToken: false);
            if (!player.IsSuccess)
            {
                return player.Error!;
            }

            _store.RollStatisticVersions(_clock.UtcNow);
            return body(player.Value!);
        });

    /// <summary>The lock of a player's stripe, chosen by a hash of the id that is the same in every process.</summary>
    private object Stripe(string playerId)
    {
        var hash = 17u;
        foreach (var c in playerId)
        {
            hash = (hash * 31) + c;
        }

        return _stripes[hash % PlayerStripes];
    }

    private ServiceOutcome<string> Authenticate(string operation, string? secret, bool entityToken)
    {
        var what = entityToken ? "entity token" : "session ticket";
        if (string.IsNullOrEmpty(secret))
        {
            return ServiceError.Of(ServiceErrorCode.NotAuthenticated, $"{operation}: no {what}; log in first");
        }

        var hash = SecureTokens.Hash(secret);
        var session = entityToken ? _store.FindSessionByEntityToken(hash) : _store.FindSession(hash);
        if (session is null)
        {
            return ServiceError.Of(ServiceErrorCode.NotAuthenticated, $"{operation}: the {what} is not one this backend issued");
        }

        if (session.ExpiresTicks <= _clock.UtcNow.Ticks)
        {
            return ServiceError.Of(ServiceErrorCode.SessionExpired, $"{operation}: the {what} expired at {new DateTime(session.ExpiresTicks, DateTimeKind.Utc).ToString("u", CultureInfo.InvariantCulture)}; log in again");
        }

        return ServiceOutcome<string>.Success(session.PlayerId);
    }

    private ServiceError? TakeInjected(string operation)
    {
        lock (_injectedGate)
        {
            return TakeInjectedLocked(operation);
        }
    }

    private ServiceError? TakeInjectedLocked(string operation)
    {
        for (var i = 0; i < _injected.Count; i++)
        {
            var entry = _injected[i];
            if (entry.Operation is null || entry.Operation == operation)
            {
                if (entry.Remaining <= 1)
                {
                    _injected.RemoveAt(i);
                }
                else
                {
                    _injected[i] = entry with { Remaining = entry.Remaining - 1 };
                }

                return ServiceError.Of(entry.Code, $"{operation}: error {entry.Code} injected by the operator");
            }
        }

        return null;
    }

    private (SessionGrant Grant, string Ticket, string EntityToken) NewGrant()
    {
        var now = _clock.UtcNow;
        var ticket = SecureTokens.NewSecret();
        var entityToken = SecureTokens.NewSecret();
        return (new SessionGrant(now, SecureTokens.Hash(ticket), SecureTokens.Hash(entityToken), now + _options.SessionLifetime, _options.LoginCountryCode), ticket, entityToken);
    }

    private (string? Token, DeviceTokenGrant? Grant) NewDeviceTokenIf(bool asked)
    {
        if (!asked)
        {
            return (null, null);
        }

        var token = SecureTokens.NewSecret();
        return (token, new DeviceTokenGrant(SecureTokens.Hash(token), _clock.UtcNow + _options.DeviceTokenLifetime, _options.Limits.MaxDeviceTokensPerAccount));
    }

    private ServiceOutcome<LoginResult> Answer(LoginRow login, string ticket, string entityToken, CombinedInfoRequest? info, string? deviceToken = null)
    {
        _store.RollStatisticVersions(_clock.UtcNow);
        return ServiceOutcome<LoginResult>.Success(new LoginResult
        {
            PlayFabId = login.PlayerId,
            SessionTicket = ticket,
            EntityToken = entityToken,
            NewlyCreated = login.NewlyCreated,
            LastLoginUtc = login.PreviousLoginUtc,
            InfoResultPayload = info is null ? null : Payload(login.PlayerId, info),
            DeviceToken = deviceToken,
        });
    }

    private CombinedInfoPayload Payload(string playerId, CombinedInfoRequest info)
    {
        var inventory = info.GetUserInventory ? _store.ReadInventory(playerId) : null;
        return new CombinedInfoPayload
        {
            UserVirtualCurrency = info.GetUserVirtualCurrency ? _store.ReadCurrencies(playerId) : null,
            UserInventory = inventory,
            UserReadOnlyData = info.GetUserReadOnlyData ? _store.ReadUserData(playerId, null, publicOnly: false, readOnlyTable: true) : null,
            CharacterInventories = info.GetCharacterInventories ? [] : null,
            PlayerStatistics = info.GetPlayerStatistics ? _store.ReadStatistics(playerId) : null,
            TitleData = info.GetTitleData ? _store.ReadTitleData(null) : null,
            AccountInfo = info.GetUserAccountInfo ? _store.ReadAccountInfo(playerId) : null,
            UserData = info.GetUserData ? _store.ReadUserData(playerId, null, publicOnly: false) : null,
            PlayerProfile = info.GetPlayerProfile ? _store.ReadProfile(playerId, info.ProfileConstraints ?? new ProfileConstraints()) : null,
        };
    }

    private ServiceError? CheckTitle(string operation, string? requestTitleId)
    {
        var titleId = requestTitleId ?? "";
        return string.Equals(titleId, _options.TitleId, StringComparison.OrdinalIgnoreCase)
            ? null
            : ServiceError.Of(ServiceErrorCode.InvalidTitleId, $"{operation}: the title \"{Shorten(titleId)}\" is not served here (this backend serves \"{_options.TitleId}\")");
    }

    private ServiceError? CheckUserData(string operation, IReadOnlyDictionary<string, string?> data)
    {
        var limits = _options.Limits;
        if (data.Count == 0)
        {
            return ServiceError.Of(ServiceErrorCode.InvalidParams, $"{operation}: the request writes no entry");
        }

        if (data.Count > limits.MaxUserDataEntriesPerWrite)
        {
            return ServiceError.Of(ServiceErrorCode.TooManyEntries, $"{operation}: {data.Count} entries in one write; the limit is {limits.MaxUserDataEntriesPerWrite}");
        }

        foreach (var (key, value) in data)
        {
            if (string.IsNullOrEmpty(key) || key.Length > limits.MaxUserDataKeyLength || key.Any(char.IsControl))
            {
                return ServiceError.Of(ServiceErrorCode.DataLengthExceeded, $"{operation}: the key \"{Shorten(key ?? "")}\" has {key?.Length ?? 0} characters; keys have 1 to {limits.MaxUserDataKeyLength} printable characters");
            }

            if (value is not null && value.Length > limits.MaxUserDataValueLength)
            {
                return ServiceError.Of(ServiceErrorCode.DataLengthExceeded, $"{operation}: the value of \"{key}\" has {value.Length} characters; the limit is {limits.MaxUserDataValueLength}");
            }
        }

        return null;
    }

    private static ServiceError? OtherPlayer(string operation, string? requested, string own) =>
        string.IsNullOrEmpty(requested) || requested == own
            ? null
            : ServiceError.Of(ServiceErrorCode.NotAuthorized, $"{operation}: a session of player {own} cannot act for player \"{Shorten(requested)}\"");

    private static ServiceError Invalid(string operation, string why) => ServiceError.Of(ServiceErrorCode.InvalidParams, $"{operation}: {why}");

    /// <summary>A request that needs no session: present, and for the title this backend serves.</summary>
    private ServiceError? CheckTitledRequest(string operation, object? request, string? titleId) =>
        request is null ? Invalid(operation, "the request is missing") : CheckTitle(operation, titleId);

    /// <summary>The address as it is stored (no blanks around, lower case), or an error naming what was typed.</summary>
    private ServiceError? CheckEmail(string operation, string? typed, out string email)
    {
        email = NormaliseEmail(typed);
        return IsEmail(email) ? null : ServiceError.Of(ServiceErrorCode.InvalidEmailAddress, $"{operation}: \"{Shorten(typed)}\" is not an e-mail address");
    }

    private static string NormaliseEmail(string? email) => (email ?? "").Trim().ToLowerInvariant();

    private bool IsEmail(string email)
    {
        if (email.Length < 3 || email.Length > _options.Limits.MaxEmailLength || email.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
        {
            return false;
        }

        var at = email.IndexOf('@');
        return at > 0 && at == email.LastIndexOf('@') && email.IndexOf('.', at) > at + 1 && !email.EndsWith('.');
    }

    internal static bool IsTitleId(string? titleId) => titleId is { Length: 5 } && titleId.All(char.IsAsciiHexDigit);

    private static string Shorten(string? text)
    {
        text ??= "";
        return text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "...");
    }

    private sealed record InjectedError(int Code, int Remaining, string? Operation);
}
