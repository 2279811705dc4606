using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Logging;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Commands;

// The seat's rules extend the schema type, so they share its namespace.
namespace Quillon.Simulation.Schema;

public partial struct GhostFields
{
    /// <summary>A human who has not steered for this long is driven by a bot until he steers again.</summary>
    public static readonly FP IdleTakeoverSeconds = FP.FromInt(10);

    public static bool MessageIsLogo(int code) => code >= LOGO_OFFSET && code < LOGO_OFFSET + 1000;

    public static bool MessageIsJubilation(int code) => code >= JUBILATIONS_OFFSET && code < JUBILATIONS_OFFSET + 1000;

    public readonly bool HasPlayerConfig => RuntimePlayerType != ERuntimePlayer.None;

    public void Initialize(Frame f, PlayerRef player)
    {
        Player = player;
        GameSettings = f.GetRuntimeConfig().GameSettings;
    }

    public void SetPlayerConfig(Frame f, ERuntimePlayer type, int id)
    {
        RuntimePlayerType = type;
        RuntimePlayerID = (byte)id;
        RuntimePlayer? record = GetPlayerConfig(f);
        if (record != null)
        {
            IsAI = record.IsAI;
            AutoSkipReplay = record.AutoSkipReplay;
        }
    }

    public readonly RuntimePlayer? GetPlayerConfig(Frame f) => RuntimePlayerType switch
    {
        ERuntimePlayer.None => null,
        ERuntimePlayer.AI => BotRecord(f.GetRuntimeConfig()),
        ERuntimePlayer.Player => f.GetPlayerData(Player),
        _ => throw UnknownSeatType(),
    };

    /// <summary>The seat's record read through a frame's read-only face, as the views read it.</summary>
    public readonly RuntimePlayer? GetPlayerConfig(FrameView f) => RuntimePlayerType switch
    {
        ERuntimePlayer.None => null,
        ERuntimePlayer.AI => BotRecord(f.RuntimeConfig as RuntimeConfig ?? throw new InvalidOperationException("GhostFields.GetPlayerConfig: the frame carries no RuntimeConfig of the game")),
        ERuntimePlayer.Player => f.GetPlayerData(Player),
        _ => throw UnknownSeatType(),
    };

    private readonly RuntimePlayer? BotRecord(RuntimeConfig config)
    {
        List<RuntimePlayer>? configs = config.AIConfigs;
        return configs != null && RuntimePlayerID < configs.Count ? configs[RuntimePlayerID] : null;
    }

    private readonly InvalidOperationException UnknownSeatType() => new($"GhostFields.GetPlayerConfig: unknown seat type {RuntimePlayerType}");

    public readonly void Update(Frame f)
    {
        if (f.Exists(Figure) && f.Has<FigureFields>(Figure))
        {
            FigureFields.Update(f, Figure);
        }
    }

    /// <summary>Gives a seat its figure, made from its champion's template, once the preparation is over.</summary>
    public static void SpawnFigure(Frame f, EntityRef seat)
    {
        ref GhostFields ghost = ref f.Get<GhostFields>(seat);
        if (ghost.RuntimePlayerType == ERuntimePlayer.None)
        {
            return;
        }

        RuntimePlayer? record = ghost.GetPlayerConfig(f);
        FigureSettings? settings = record == null ? null : f.FindAsset(record.FigureSettings);
        if (settings == null)
        {
            // Only a tutorial with fewer bot records than bots gets here (every record was checked
            // when the match was created or the player's data arrived): the seat plays without a figure.
            LockstepLog.Framework.Warning($"Seat {ghost.Index} has no champion to play, it gets no figure");
            return;
        }

        EntityRef figure = FigureFields.Create(f, settings);
        FigureFields.Initialize(f, figure, ghost.Player, seat);
        f.Get<GhostFields>(seat).Figure = figure;
    }

    /// <summary>Re-initialises the seat's figure for its new driver, where it stands.</summary>
    public static void ChangeFigure(Frame f, PlayerRef player, EntityRef seat)
    {
        ref GhostFields ghost = ref f.Get<GhostFields>(seat);
        if (!f.Exists(ghost.Figure))
        {
            LockstepLog.Framework.Warning("There is no Figure");
            return;
        }

        EntityRef figure = ghost.Figure;
        Transform2D saved = f.Get<Transform2D>(figure);
        FigureFields.Initialize(f, figure, ghost.Player, seat);
        ref Transform2D transform = ref f.Get<Transform2D>(figure);
        transform.Position = saved.Position;
        transform.Rotation = saved.Rotation;
    }

    /// <summary>One seat's input of one tick: who drives the figure, what the buttons may do now, and the seat's command.</summary>
    public void ProcessInput(Frame f, EGameplayState state)
    {
        if (!f.Exists(Figure) || !f.Has<FigureFields>(Figure))
        {
            return;
        }

        Input empty = default;
        ref Input input = ref empty;
        if (Player.IsValid)
        {
            input = ref f.GetPlayerInput(Player.Index);
        }

        bool takenOver = false;
        if (!IsAI)
        {
            if (input.EncodedDirection == 0)
            {
                InactiveTime += f.DeltaTime();
            }
            else
            {
                InactiveTime = FP.Zero;
            }

            ERole role = f.Get<FigureFields>(Figure).AIData.Role;
            if (InactiveTime >= IdleTakeoverSeconds)
            {
                takenOver = true;
                if (role == ERole.None)
                {
                    FigureFields.InitializeAI(f, Figure, ERole.Attacker, TakeoverRoot(f));
                }
            }
            else if (role != ERole.None)
            {
                FigureFields.InitializeAI(f, Figure, ERole.None, TakeoverRoot(f));
            }
        }

        if (IsAI || takenOver)
        {
            GetAIInput(f, Figure, ref input);
        }

        if (state == EGameplayState.Score)
        {
            input.Dash = false;
            if (f.HasSingleton<GameplayFields>() && !(f.GetGameplayFields().DuelSettingsOf(f)?.Quillon ?? false))
            {
                input.Special = false;
            }
        }

        if (state == EGameplayState.Game || state == EGameplayState.Score)
        {
            FigureFields.Move(f, input, Figure);
        }

        if (Player.IsValid && !f.IsPlayerPresent(Player.Index))
        {
            SkipReplay = true;
        }

        if (Player.IsValid)
        {
            switch (f.GetPlayerCommand(Player.Index))
            {
                case ChatMessageCommand chat:
                    ApplyChatMessage(f, Figure, chat.ChatMessage);
                    break;
                case SkipReplayCommand:
                    SkipReplay = true;
                    break;
            }
        }

        if (input.FinishGame && f.HasSingleton<GameplayFields>())
        {
            f.GetGameplayFields().Finish(f);
        }
    }

    /// <summary>
    /// What the figure's brain pressed in its last update. The direction goes through decode,
    /// normalise and encode, which lands one code lower for most codes: bots steer about 2° clockwise
    /// of what they chose. Every participant does the same, so it stays as it is.
    /// </summary>
    public static void GetAIInput(Frame f, EntityRef figure, ref Input input)
    {
        Input pressed = f.Get<FigureFields>(figure).AIData.Input;
        input.EncodedDirection = Input.Encode(Input.Decode(pressed.EncodedDirection).Normalized);
        input.SpecialOffset = pressed.SpecialOffset;
        input.Action = pressed.Action;
    }

    private static void ApplyChatMessage(Frame f, EntityRef figure, int code)
    {
        ref FigureFields fields = ref f.Get<FigureFields>(figure);
        if (MessageIsLogo(code))
        {
            if (fields.CanSprayLogo)
            {
                fields.Logo = code;
                fields.SecondsSinceLogo = FP.Zero;
            }
        }
        else if (MessageIsJubilation(code))
        {
            FigureSettings? settings = f.FindAsset(fields.Settings);
            if (settings != null && fields.SecondsSinceJubilation > settings.JubilationTotalSeconds)
            {
                fields.Jubilation = code;
                fields.SecondsSinceJubilation = FP.Zero;
            }
        }
        else
        {
            fields.ChatMessage = code;
            fields.SecondsSinceChatMessage = FP.Zero;
        }
    }

    private readonly AssetRef TakeoverRoot(Frame f) => f.FindAsset(GameSettings)?.AI.HFSMRoot ?? default;
}
