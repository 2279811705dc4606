using Quillon.Game.Online;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Sessions;
using Quillon.Services.Relay.InProcess;
using Quillon.Simulation.Figures;
using Quillon.Simulation.Schema;

namespace Quillon.Game.Tests.Online.Support;

/// <summary>
/// One game program's runner on the relay: its adapter, and once welcomed its online session, steered by
/// a script that depends on nothing but the player and the tick, so any run of the same ticks agrees.
/// </summary>
public sealed class RelayPeer
{
    private readonly RelayMatchRig _rig;

    public RelayPeer(RelayMatchRig rig, string userId, InProcessRelayLink link, RelayInputSource source)
    {
        _rig = rig;
        UserId = userId;
        Link = link;
        Source = source;
    }

    public string UserId { get; }

    public InProcessRelayLink Link { get; }

    public RelayInputSource Source { get; }

    public OnlineSession? Session { get; private set; }

    /// <summary>While set, the program's session is not updated: it sends nothing, as a frozen game would.</summary>
    public bool Paused { get; set; }

    /// <summary>Changes the record this peer sends as its player data (a forger's claims).</summary>
    public Action<RuntimePlayer>? EditRecord { get; set; }

    /// <summary>The actor number this peer writes into its player data's last 4 bytes; the relay decides the real one.</summary>
    public int ClaimedActor { get; set; }

    /// <summary>Runs after the peer answered a poll: a test may send a command here.</summary>
    public Action<InputPoll, OnlineSession>? AfterPoll { get; set; }

    /// <summary>The checksum of the verified frame after each update, by tick.</summary>
    public Dictionary<int, ulong> Verified { get; } = new();

    /// <summary>The tick and checksum of the frame the session started from.</summary>
    public (int Tick, ulong Checksum) Start { get; private set; }

    public int GameStarts { get; private set; }

    public int Resyncs { get; private set; }

    public static Input Scripted(int player, int tick)
    {
        var input = default(Input);
        var angle = FP.FromRaw(((tick * 1500L) + (player * 70000L)) % 411774);
        input.Direction = new FPVector2(FPMath.Cos(angle), FPMath.Sin(angle));
        input.Dash = (tick + (player * 13)) % 70 == 0;
        return input;
    }

    /// <summary>One frame of the program: before the welcome it waits, then it starts its runner, then it plays.</summary>
    public void Frame()
    {
        if (Session == null)
        {
            Source.Pump();
            if (Source.IsReady)
            {
                StartRunner();
            }

            return;
        }

        if (!Paused)
        {
            Session.UpdateMicroseconds(RelayMatchRig.FrameMicroseconds);
        }
    }

    private void StartRunner()
    {
        var session = (OnlineSession)Source.StartRunner(new SessionStartParameters
        {
            Model = RelayMatchRig.Model,
            Assets = RelayMatchRig.Assets,
            GameMode = DeterministicGameMode.Online,
            RunnerId = RelayMatchRig.Room,
        }, UserId).Session;
        Session = session;
        Start = (session.VerifiedFrame.Number, session.VerifiedFrame.CalculateChecksum());
        session.PollInput += poll =>
        {
            poll.SetInput(Scripted(poll.Player, poll.Tick));
            AfterPoll?.Invoke(poll, session);
        };
        session.GameStarted += _ =>
        {
            GameStarts++;
            SendRecord(session);
        };
        session.GameResynced += _ =>
        {
            Resyncs++;
            SendRecord(session);
        };
        session.UpdateView += s => Verified[s.VerifiedFrame.Number] = s.VerifiedFrame.CalculateChecksum();
    }

    private void SendRecord(OnlineSession session)
    {
        var catalogue = RelayMatchRig.Assets.FindByPath<ChampionCatalogue>(ChampionData.CataloguePath)!;
        var slot = session.LocalPlayers[0];
        var entry = catalogue.Get((slot * 5) % ChampionCatalogue.TotalChampions);
        var record = new RuntimePlayer
        {
            FigureSettings = new AssetRefFigureSettings(entry.FigureSettings),
            UserID = UserId,
            PlayerName = UserId,
            Stat_Attack = FP.FromInt(entry.BaseAttack),
            Stat_Recovery = FP.FromInt(entry.BaseRecovery),
            AutoSkipReplay = true,
        };
        EditRecord?.Invoke(record);
        var bytes = RuntimePlayer.ToByteArray(record);
        var message = new byte[bytes.Length + 4];
        bytes.CopyTo(message, 0);
        BitConverter.TryWriteBytes(message.AsSpan(bytes.Length), ClaimedActor);
        session.SetPlayerData(slot, message);
        _rig.RecordsSent++;
    }
}
