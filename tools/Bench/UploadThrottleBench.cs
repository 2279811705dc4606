/*
 * Drives a headless engine by a hand-moved clock to see how many uploads a steady stream of record
 * saves causes. Run opens a backend in a temporary folder, wraps its client in a counter, installs
 * the services and logs in, then spreads the saves evenly over the frames. Extra frames at the end
 * give a waiting upload its turn, after which the stored record is read back through the same
 * client. Each save carries its own number in totalWins, which ties the stored record to one save.
 * The exit code depends on the write count and that record, not on the measured times.
 */
using System.Diagnostics;
using System.Globalization;
using Quillon.Engine;
using Quillon.Engine.Core;
using Quillon.Engine.Objects;
using Quillon.Engine.Platform;
using Quillon.Game.App.Records;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;
using Quillon.Services.Analytics.InProcess;
using Quillon.Services.AppPlatform.InProcess;
using Quillon.Services.Backend;
using Quillon.Services.Backend.Groups;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Credentials.InProcess;
using Quillon.Services.RemoteConfiguration.InProcess;

namespace Quillon.Tools.Bench;

/// <summary>
/// 1000 saves of the player record with a queued upload, spread over five minutes of game time after a device
/// login, against the SQLite backend. The throttle must turn them into at most one "PLAYER_JSON" write per
/// interval (30 s for a device login, the first after 5 s), and the last save must be the one the backend holds.
/// </summary>
public static class UploadThrottleBench
{
    public const string Name = "upload-throttle";

    /// <summary>
    /// Returns 0 when the writes stay within the allowance and the backend holds the last save,
    /// otherwise 1, also for a failed login. With the defaults a save falls due every 15 frames, or
    /// every 0.3 s of game time.
    /// </summary>
    public static int Run(int saves = 1000, double gameSeconds = 300)
    {
        // This only builds a path; the random part keeps runs at the same time from sharing a
        // database.
        string root = Path.Combine(Path.GetTempPath(), "quillon-throttle-bench-" + Guid.NewGuid().ToString("N"));
        // Game time moves only through Advance, so the throttle's intervals pass as fast as the
        // frames can run and the number of writes does not hang on the machine's speed.
        var clock = new ManualClock();
        var engine = new GameEngine(clock);
        try
        {
            var data = AuthoredData.FindRoot();
            // Declared inside the try, so the world is disposed before the finally block deletes
            // its folder.
            using var world = BackendWorld.Open(BackendWorldOptions.ForFolders(Path.Combine(root, "backend.db"), "B9A3E", data));
            var queue = new CallbackQueue();
            // The counter sits between the game and the local client and is the one handed to the
            // services below, so uploads made through them are seen. The same queue goes to the
            // client and the other services.
            var counting = new CountingBackendClient(new LocalBackendClient(world, queue));
            var services = new BackendServices
            {
                Queue = queue,
                Backend = counting,
                RemoteConfiguration = new FileRemoteConfiguration(Path.Combine(data, "remote-config.json"), queue),
                EventsAnalytics = new RecordingEventsAnalytics(queue),
                EngineAnalytics = new EngineAnalyticsRecorder(queue),
                AppPlatformAnalytics = new AppPlatformAnalyticsRecorder(queue),
                AppPlatform = new InProcessAppPlatform(),
                Credentials = new InMemoryCredentialStore(),
                World = world,
            };
            // The services go into the engine before the manager is created and logs in, so the
            // login already has them to work with.
            services.Install(engine);
            var manager = new SceneObject("PlayFabManager", engine).AddComponent<PlayFabManager>();
            manager.LoginWithMethod();
            const double step = 0.02;
            // Five frames, 0.1 s of game time, for the login to complete and its answer to be
            // delivered.
            for (int i = 0; i < 5; i++)
            {
                clock.Advance(step);
                engine.RunFrame();
            }

            // Without a login there would be no meaningful upload count, so the run ends here; the
            // finally block still removes the folder.
            if (PlayerJSON.Instance.loginStatus != PlayerJSON.LoginStatus.Success)
            {
                Console.Error.WriteLine("upload-throttle: the login did not succeed");
                return 1;
            }

            // 300 s at 0.02 s a frame is 15000 frames. Rounding keeps a quotient a hair under the
            // whole number from losing a frame.
            int frames = (int)Math.Round(gameSeconds / step);
            int savesDone = 0;
            // Runs only around the save calls, while the second stopwatch also takes in the engine
            // frames and the closing wait.
            var saveTime = new Stopwatch();
            var total = Stopwatch.StartNew();
            for (int frame = 0; frame < frames; frame++)
            {
                // The number of saves that should be done by the end of this frame: 15 * 1000 /
                // 15000 = 1 at frame index 14, and exactly 1000 at the last frame, so integer
                // division drops no save. The long cast keeps the product from overflowing with
                // larger arguments.
                int due = (int)((long)(frame + 1) * saves / frames);
                // A loop rather than a single test, as more saves than frames means several in one
                // frame: 30000 saves over 15000 frames would be two each.
                while (savesDone < due)
                {
                    savesDone++;
                    // Numbers the record, so the copy read back later shows which save it came
                    // from; the last one carries the value of saves.
                    PlayerJSON.Instance.totalWins = savesDone;
                    saveTime.Start();
                    PlayerJSON.Instance.SaveToPlayerPrefs(true, false, false);
                    saveTime.Stop();
                }

                // The clock moves before the frame runs, so the frame sees the new time; the saves
                // above were made at the old one.
                clock.Advance(step);
                engine.RunFrame();
            }

            // Let the last waiting record go out.
            for (int i = 0; i < (int)(31 / step); i++)
            {
                // About 1550 frames, 31 s of game time: one second more than the 30 s interval, so
                // a record held back by the throttle comes due before the check.
                clock.Advance(step);
                engine.RunFrame();
            }

            total.Stop();
            // All the game time that passed: the saving period, the closing wait and the five
            // login frames, 331.1 s with the defaults.
            double elapsed = gameSeconds + 31 + 5 * step;
            // One write for the first upload after 5 s, then one for each full 30 s that follows:
            // (331.1 - 5) / 30 is 10.87, so 1 + 10 = 11 writes. This has to change along with the
            // throttle's intervals.
            int allowed = 1 + (int)Math.Floor((elapsed - 5) / 30);
            // Stays empty if the read gives no result, and the check below then fails the run.
            string last = "";
            // Reads from the backend rather than from PlayerJSON.Instance, which would hold the
            // last number whether or not it was uploaded. No error handler is given, so a failed
            // read shows only as a missing last save.
            services.Backend.GetUserData(new GetUserDataRequest { Keys = ["PLAYER_JSON"] }, result => last = result.Data["PLAYER_JSON"].Value, null);
            // Delivers the queued answer now, as no further engine frame will run; it has to come
            // before last is examined.
            services.Pump();
            // The closing comma makes the match exact: 1000 is not found in 10000. It also relies
            // on JSON written without spaces and on another property following totalWins.
            bool holdsLast = last.Contains("\"totalWins\":" + saves.ToString(CultureInfo.InvariantCulture) + ",", StringComparison.Ordinal);

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"upload-throttle: {savesDone} saves over {elapsed:F1} s of game time -> {counting.PlayerJsonWrites} PLAYER_JSON writes (allowed {allowed}); backend holds the last save: {holdsLast}"));
            // Milliseconds times 1000 gives microseconds, averaged over the saves done. Both
            // figures are for reading only and do not affect the result.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"upload-throttle: {saveTime.Elapsed.TotalMilliseconds * 1000 / savesDone:F1} us per save (local write and queueing), {total.Elapsed.TotalMilliseconds:F0} ms for the whole run"));
            // Both halves are needed: a throttle that sent nothing would pass the count alone, and
            // one that sent every save would pass the last-save test alone.
            return counting.PlayerJsonWrites <= allowed && holdsLast ? 0 : 1;
        }
        finally
        {
            try
            {
                // Failing to delete, or finding no folder at all, raises an IOException that is
                // swallowed below, so cleanup does not replace the benchmark's result.
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Passes every call through and counts the record uploads.</summary>
    private sealed class CountingBackendClient(IBackendClient inner) : IBackendClient
    {
        /// <summary>
        /// Raised only by UpdateUserData and read by Run once the frames are over.
        /// </summary>
        public int PlayerJsonWrites { get; private set; }

        public string TitleId => inner.TitleId;

        /// <summary>
        /// Hands on the inner client's own count of work, so whoever pumps this wrapper drives the
        /// real client.
        /// </summary>
        public int Pump() => inner.Pump();

        public void SetTitleId(string titleId) => inner.SetTitleId(titleId);

        public bool IsClientLoggedIn() => inner.IsClientLoggedIn();

        public void ForgetSession() => inner.ForgetSession();

        /// <summary>
        /// As in the other forwarding methods, the callbacks go on untouched, null included, so
        /// results and errors reach the caller straight from the inner client.
        /// </summary>
        public void LoginWithAndroidDeviceId(DeviceLoginRequest request, Action<LoginResult>? onResult, Action<ServiceError>? onError) => inner.LoginWithAndroidDeviceId(request, onResult, onError);

        public void LoginWithIosDeviceId(DeviceLoginRequest request, Action<LoginResult>? onResult, Action<ServiceError>? onError) => inner.LoginWithIosDeviceId(request, onResult, onError);

        public void LoginWithCustomId(DeviceLoginRequest request, Action<LoginResult>? onResult, Action<ServiceError>? onError) => inner.LoginWithCustomId(request, onResult, onError);

        public void LoginWithEmailAddress(EmailLoginRequest request, Action<LoginResult>? onResult, Action<ServiceError>? onError) => inner.LoginWithEmailAddress(request, onResult, onError);

        public void LoginWithSocialToken(SocialLoginRequest request, Action<LoginResult>? onResult, Action<ServiceError>? onError) => inner.LoginWithSocialToken(request, onResult, onError);

        public void GetTime(GetTimeRequest request, Action<GetTimeResult>? onResult, Action<ServiceError>? onError) => inner.GetTime(request, onResult, onError);

        /// <summary>
        /// The one call that is looked into before it is passed on. A request counts once however
        /// many keys it carries, and not at all when the player record is not among them; its Data
        /// must not be null.
        /// </summary>
        public void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult>? onResult, Action<ServiceError>? onError)
        {
            if (request.Data.ContainsKey("PLAYER_JSON"))
            {
                // Counted before the call is forwarded, so an upload that the backend then rejects
                // is still a write the throttle let through.
                PlayerJsonWrites++;
            }

            inner.UpdateUserData(request, onResult, onError);
        }

        /// <summary>
        /// The closing check in Run reads through here, which leaves the write count as it was.
        /// </summary>
        public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult>? onResult, Action<ServiceError>? onError) => inner.GetUserData(request, onResult, onError);

        public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult>? onResult, Action<ServiceError>? onError) => inner.UpdatePlayerStatistics(request, onResult, onError);

        public void UpdateUserTitleDisplayName(UpdateDisplayNameRequest request, Action<UpdateDisplayNameResult>? onResult, Action<ServiceError>? onError) => inner.UpdateUserTitleDisplayName(request, onResult, onError);

        public void GetTitleData(GetTitleDataRequest request, Action<GetTitleDataResult>? onResult, Action<ServiceError>? onError) => inner.GetTitleData(request, onResult, onError);

        public void GetUserInventory(GetUserInventoryRequest request, Action<GetUserInventoryResult>? onResult, Action<ServiceError>? onError) => inner.GetUserInventory(request, onResult, onError);

        public void ConsumeItem(ConsumeItemRequest request, Action<ConsumeItemResult>? onResult, Action<ServiceError>? onError) => inner.ConsumeItem(request, onResult, onError);

        public void RedeemCoupon(RedeemCouponRequest request, Action<RedeemCouponResult>? onResult, Action<ServiceError>? onError) => inner.RedeemCoupon(request, onResult, onError);

        public void ClaimReward(ClaimRewardRequest request, Action<ClaimRewardResult>? onResult, Action<ServiceError>? onError) => inner.ClaimReward(request, onResult, onError);

        public void RequestAdvertReceipt(Action<AdvertReceiptResult>? onResult, Action<ServiceError>? onError) => inner.RequestAdvertReceipt(onResult, onError);

        public void AddUsernamePassword(AddUsernamePasswordRequest request, Action<AddUsernamePasswordResult>? onResult, Action<ServiceError>? onError) => inner.AddUsernamePassword(request, onResult, onError);

        public void LinkAndroidDeviceId(LinkIdentityRequest request, Action<LinkIdentityResult>? onResult, Action<ServiceError>? onError) => inner.LinkAndroidDeviceId(request, onResult, onError);

        public void LinkIosDeviceId(LinkIdentityRequest request, Action<LinkIdentityResult>? onResult, Action<ServiceError>? onError) => inner.LinkIosDeviceId(request, onResult, onError);

        public void LinkCustomId(LinkIdentityRequest request, Action<LinkIdentityResult>? onResult, Action<ServiceError>? onError) => inner.LinkCustomId(request, onResult, onError);

        public void UnlinkAndroidDeviceId(UnlinkIdentityRequest request, Action<UnlinkIdentityResult>? onResult, Action<ServiceError>? onError) => inner.UnlinkAndroidDeviceId(request, onResult, onError);

        public void UnlinkIosDeviceId(UnlinkIdentityRequest request, Action<UnlinkIdentityResult>? onResult, Action<ServiceError>? onError) => inner.UnlinkIosDeviceId(request, onResult, onError);

        public void UnlinkCustomId(UnlinkIdentityRequest request, Action<UnlinkIdentityResult>? onResult, Action<ServiceError>? onError) => inner.UnlinkCustomId(request, onResult, onError);

        public void SendAccountRecoveryEmail(SendAccountRecoveryEmailRequest request, Action<SendAccountRecoveryEmailResult>? onResult, Action<ServiceError>? onError) => inner.SendAccountRecoveryEmail(request, onResult, onError);

        public void RevokeDeviceToken(RevokeDeviceTokenRequest request, Action<RevokeDeviceTokenResult>? onResult, Action<ServiceError>? onError) => inner.RevokeDeviceToken(request, onResult, onError);

        public void GetAccountInfo(GetAccountInfoRequest request, Action<GetAccountInfoResult>? onResult, Action<ServiceError>? onError) => inner.GetAccountInfo(request, onResult, onError);

        public void GetFriendsList(GetFriendsListRequest request, Action<GetFriendsListResult>? onResult, Action<ServiceError>? onError) => inner.GetFriendsList(request, onResult, onError);

        public void AddFriend(AddFriendRequest request, Action<AddFriendResult>? onResult, Action<ServiceError>? onError) => inner.AddFriend(request, onResult, onError);

        public void RemoveFriend(RemoveFriendRequest request, Action<RemoveFriendResult>? onResult, Action<ServiceError>? onError) => inner.RemoveFriend(request, onResult, onError);

        public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult>? onResult, Action<ServiceError>? onError) => inner.GetLeaderboard(request, onResult, onError);

        public void GetFriendLeaderboard(GetFriendLeaderboardRequest request, Action<GetLeaderboardResult>? onResult, Action<ServiceError>? onError) => inner.GetFriendLeaderboard(request, onResult, onError);

        public void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardAroundPlayerResult>? onResult, Action<ServiceError>? onError) => inner.GetLeaderboardAroundPlayer(request, onResult, onError);

        public void ReportPlayer(ReportPlayerRequest request, Action<ReportPlayerResult>? onResult, Action<ServiceError>? onError) => inner.ReportPlayer(request, onResult, onError);

        /// <summary>
        /// Group calls, like the rest, pass by the counter, so any the game makes during the run do
        /// not use up the upload allowance.
        /// </summary>
        public void ListMembership(ListMembershipRequest request, Action<ListMembershipResult>? onResult, Action<ServiceError>? onError) => inner.ListMembership(request, onResult, onError);

        public void ListGroupMembers(ListGroupMembersRequest request, Action<ListGroupMembersResult>? onResult, Action<ServiceError>? onError) => inner.ListGroupMembers(request, onResult, onError);

        public void GetEntityProfiles(GetEntityProfilesRequest request, Action<GetEntityProfilesResult>? onResult, Action<ServiceError>? onError) => inner.GetEntityProfiles(request, onResult, onError);

        public void CreateGroup(CreateGroupRequest request, Action<CreateGroupResult>? onResult, Action<ServiceError>? onError) => inner.CreateGroup(request, onResult, onError);

        public void InviteToGroup(InviteToGroupRequest request, Action<InviteToGroupResult>? onResult, Action<ServiceError>? onError) => inner.InviteToGroup(request, onResult, onError);

        public void AcceptGroupInvitation(AcceptGroupInvitationRequest request, Action<AcceptGroupInvitationResult>? onResult, Action<ServiceError>? onError) => inner.AcceptGroupInvitation(request, onResult, onError);

        public void ApplyToGroup(ApplyToGroupRequest request, Action<ApplyToGroupResult>? onResult, Action<ServiceError>? onError) => inner.ApplyToGroup(request, onResult, onError);

        public void AcceptGroupApplication(AcceptGroupApplicationRequest request, Action<AcceptGroupApplicationResult>? onResult, Action<ServiceError>? onError) => inner.AcceptGroupApplication(request, onResult, onError);

        public void RemoveMembers(RemoveMembersRequest request, Action<RemoveMembersResult>? onResult, Action<ServiceError>? onError) => inner.RemoveMembers(request, onResult, onError);
    }
}
