/*
 * Measures how long an ordinary client waits while other connections flood the login with wrong
 * passwords. Run first creates the target account and logs the honest client in, then starts the
 * storm tasks and times the honest calls on its own thread. A timed cancellation ends the storm,
 * and the storm tasks share one tally of answers under a lock. Call turns the callback-style
 * connection into a blocking call, and Percentile condenses the times for the printed lines.
 */
using System.Diagnostics;
using System.Globalization;
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Network;
using Quillon.Services.Network.Client;
using Quillon.Services.Settings;

namespace Quillon.NetBench;

/// <summary>
/// Sixteen sockets send wrong-password e-mail logins for one known account back to back for 20 s, each sending
/// its next as soon as the last is answered and ignoring any wait a refusal names, while an honest client on its
/// own socket times a title-data read every 20 ms and a device login once a second. The last line is
/// "honest p50=… p99=… ms" over every timed call of the honest client.
/// </summary>
internal static class LoginStorm
{
    private const int StormSockets = 16;
    private static readonly TimeSpan StormLength = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan CallPatience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Returns 1 when the setup fails or a timed call of the honest client fails, otherwise 0. The
    /// latencies are only printed and do not affect the result.
    /// </summary>
    public static int Run(string host, int port, string dataRoot)
    {
        var titleId = ServiceSettings.Load(Path.Combine(dataRoot, "services.json")).TitleIdFor(basketball: true);
        var email = "storm-victim@example.com";

        using var owner = new ServiceConnection(host, port);
        // The account must exist with an e-mail and a password before the storm, so that the
        // guesses meet a real account. The device login creates it, and the second call adds the
        // credentials over the same connection.
        var made = Call(owner, ServiceOperations.LoginWithCustomId, new DeviceLoginRequest { TitleId = titleId, Id = "storm-owner", CreateAccount = true });
        // The right side of ?? runs only when the login gave no error, so problem holds the first
        // failure or null.
        var problem = made.Error ?? Call(owner, ServiceOperations.AddUsernamePassword, new AddUsernamePasswordRequest { Username = "stormvictim", Email = email, Password = "the-right-password" }).Error;
        if (problem is not null)
        {
            Console.Error.WriteLine("login-storm: the victim account could not be made: " + problem);
            return 1;
        }

        using var honest = new ServiceConnection(host, port);
        // The same request is used again for the timed logins, which therefore find the account
        // this first login made sure of.
        var honestLogin = new DeviceLoginRequest { TitleId = titleId, Id = "storm-honest", CreateAccount = true };
        if (!Call(honest, ServiceOperations.LoginWithCustomId, honestLogin).IsSuccess)
        {
            Console.Error.WriteLine("login-storm: the honest client could not log in");
            return 1;
        }

        var answers = new Dictionary<string, int>(StringComparer.Ordinal);
        // Cancels itself after the storm length, counted from here.
        using var stop = new CancellationTokenSource(StormLength);
        var storm = Enumerable.Range(0, StormSockets).Select(i => Task.Run(() =>
        {
            using var socket = new ServiceConnection(host, port);
            var request = new EmailLoginRequest { TitleId = titleId, Email = email, Password = "guess-" + i.ToString(CultureInfo.InvariantCulture) };
            // The token is checked only between calls, so a guess already sent is still waited for
            // and may end after the 20 s.
            while (!stop.IsCancellationRequested)
            {
                var outcome = Call(socket, ServiceOperations.LoginWithEmailAddress, request);
                var name = outcome.IsSuccess ? "Success" : outcome.Error!.Name;
                // Sixteen tasks update this dictionary, which is not thread-safe by itself.
                lock (answers)
                {
                    answers[name] = answers.GetValueOrDefault(name) + 1;
                }
            }
        })).ToArray();

        var titleTimes = new List<double>();
        var loginTimes = new List<double>();
        var failures = 0;
        var clock = Stopwatch.StartNew();
        var nextLogin = TimeSpan.FromSeconds(1);
        while (clock.Elapsed < StormLength)
        {
            var started = Stopwatch.GetTimestamp();
            var read = Call(honest, ServiceOperations.GetTitleData, new GetTitleDataRequest());
            // Failed calls are timed too: one left unanswered adds about 30,000 ms and so raises
            // the percentiles as well as the failure count.
            titleTimes.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            failures += read.IsSuccess ? 0 : 1;
            if (clock.Elapsed >= nextLogin)
            {
                // Steps from the planned time, not from now, so logins stay planned for 1 s, 2 s,
                // 3 s and a slow call does not push the later ones back.
                nextLogin += TimeSpan.FromSeconds(1);
                started = Stopwatch.GetTimestamp();
                var login = Call(honest, ServiceOperations.LoginWithCustomId, honestLogin);
                loginTimes.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                failures += login.IsSuccess ? 0 : 1;
            }

            // The pause comes on top of the time the calls took, so reads start at least about 20
            // ms apart.
            Thread.Sleep(20);
        }

        // Lets the last guesses come in, so that their answers are in the tally printed next.
        Task.WaitAll(storm, CallPatience);
        var all = titleTimes.Concat(loginTimes).ToList();
        Console.WriteLine($"storm: {StormSockets} sockets, {StormLength.TotalSeconds:F0} s, answers " +
            string.Join(", ", answers.OrderBy(pair => pair.Key, StringComparer.Ordinal).Select(pair => $"{pair.Key}={pair.Value}")));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"honest GetTitleData n={titleTimes.Count} p50={Percentile(titleTimes, 50):F2} p99={Percentile(titleTimes, 99):F2} ms; device login n={loginTimes.Count} p50={Percentile(loginTimes, 50):F2} p99={Percentile(loginTimes, 99):F2} ms; failed calls {failures}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"honest p50={Percentile(all, 50):F2} p99={Percentile(all, 99):F2} ms"));
        return failures == 0 ? 0 : 1;
    }

    /// <summary>One call, waited for; a call the host never answers comes back as unavailable after the patience.</summary>
    private static ServiceOutcome<TResult> Call<TRequest, TResult>(ServiceConnection connection, ServiceOperation<TRequest, TResult> operation, TRequest request)
    {
        // Continuations are kept off the thread that delivers the answer. TrySetResult ignores a
        // repeated answer instead of throwing.
        var answered = new TaskCompletionSource<ServiceOutcome<TResult>>(TaskCreationOptions.RunContinuationsAsynchronously);
        connection.Call(operation, request, outcome => answered.TrySetResult(outcome));
        return answered.Task.Wait(CallPatience)
            ? answered.Task.Result
            : ServiceError.Of(ServiceErrorCode.ServiceUnavailable, $"{operation.Name}: no answer within {CallPatience.TotalSeconds} s");
    }

    /// <summary>
    /// Nearest-rank percentile on a sorted copy, leaving the caller's list as it is; an empty list
    /// gives 0. For 200 values, p99 is rank 198, so index 197; for 5 values, p50 is 2.5 rounded up
    /// to rank 3, so index 2. The clamp keeps the index inside the list, for instance when percent
    /// is 0.
    /// </summary>
    private static double Percentile(List<double> values, int percent)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(percent / 100.0 * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
