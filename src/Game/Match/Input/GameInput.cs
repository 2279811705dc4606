using Quillon.Game.Match.QuickChat;
using System.Numerics;
using Quillon.Game.App.Util;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match.Commands;
using Quillon.Simulation.Schema;

namespace Zozaz;

/// <summary>
/// The local player's input of every tick: the in-match controls turned into the simulation's three bytes, and
/// the two commands the view may send (a quick-chat code, a skip of the goal replay). The controls only store what
/// the player did; each poll reads and consumes it, so a press of one frame still reaches several ticks.
/// </summary>
public sealed class GameInput
{
    /// <summary>The offset byte of a special being aimed: the simulation counts these ticks as its wind-up.</summary>
    public const sbyte SpecialWindingUp = -128;

    private GameContext? _gameContext;
    private bool _skipReplay;

    public GameContext? Context => _gameContext;

    /// <summary>A skip of the running goal replay was asked for; the next poll of the local player sends it once.</summary>
    public bool SkipReplay
    {
        get => _skipReplay;
        set => _skipReplay = value;
    }

    public void SetContext(GameContext context) => _gameContext = context;

    public void ClearContext() => _gameContext = null;

    public void Tick()
    {
    }

    /// <summary>Answers a poll of the session: the local player's input, an empty one for anyone else, always repeatable.</summary>
    public void PollInput(InputPoll poll)
    {
        if (_gameContext == null)
        {
            AnswerEmpty(poll);
            return;
        }

        Input input = poll.Player == _gameContext.LocalPlayer.Index && _gameContext.LocalPlayer.IsValid ? GetInput(_gameContext) : default;
        poll.SetInput(input, InputFlags.Repeatable);
    }

    public static void AnswerEmpty(InputPoll poll) => poll.SetInput(default(Input), InputFlags.Repeatable);

    /// <summary>The local user's input, after sending a pending skip of the goal replay.</summary>
    public Input GetInput(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Input input = GetLocalUsersInput();
        if (_skipReplay)
        {
            Send(context, new SkipReplayCommand());
            _skipReplay = false;
        }

        return input;
    }

    /// <summary>The input the controls hold now; a queued quick-chat code leaves with it.</summary>
    public Input GetLocalUsersInput()
    {
        Input input = default;
        var controls = InputControls.Instance;
        if (controls == null) return input;

        if (CheckJoystickMove())
        {
            input.Direction = MoveDirection(controls);
        }

        if (controls.ShootButton is { GameInput_shootInDirectionAvailable: true } shoot)
        {
            Vector2 shot = shoot.ConsumeGameInput_ShootInDirection();
            input.Direction = ToFixed(shot);
            if (shot.LengthSquared() < 1e-10f && Player.GameplaySettings is { Quillon: true }) input.Special = true;
            else input.Dash = true;
        }

        if (controls.SpecialButton is { } special)
        {
            if (special.GameInput_specialActivated)
            {
                special.ConsumeGameInput_specialActivated();
                input.Special = true;
                float offset = special.GameInput_specialAimOffset;
                if (offset != SpecialWindingUp) input.SpecialOffset = OffsetByte(offset);
            }
            else if (special.GameInput_specialBeingAimed)
            {
                input.SpecialOffset = SpecialWindingUp;
            }
        }

        // A panel that was never made, or that took itself away (practice, the tutorial), has no message to send.
        if (controls.ChatMessageButtons is { IsAlive: true, MessageAvailable: true } chat && _gameContext != null)
        {
            Send(_gameContext, new ChatMessageCommand { ChatMessage = chat.ConsumeChatMessage() });
        }

        return input;
    }

    /// <summary>Whether the movement stick is off centre.</summary>
    public bool CheckJoystickMove()
    {
        if (InputControls.Instance?.MoveJoystick is not { } stick) return false;
        return stick.MoveQuantized.LengthSquared() >= 1e-10f;
    }

    /// <summary>
    /// The shot offset as the simulation's byte: hundredths rounded half to even, kept within −120..120; an offset
    /// that is not a number is no offset at all.
    /// </summary>
    public static sbyte OffsetByte(float offset)
    {
        if (float.IsNaN(offset)) return 0;
        // Hundredths of the float itself: −0.025 is −2.5 hundredths and goes to −2, not the −3 its double would give.
        float hundredths = MathF.Round(offset * 100f, MidpointRounding.ToEven);
        return (sbyte)Math.Clamp(hundredths, -120f, 120f);
    }

    /// <summary>A float vector as the simulation's fixed point (raw = value × 65536, rounded).</summary>
    public static FPVector2 ToFixed(Vector2 v) =>
        new(FP.FromRaw((long)Math.Round(v.X * 65536.0)), FP.FromRaw((long)Math.Round(v.Y * 65536.0)));

    // Aiming a shot stops the figure a moment after the aim starts, the sooner the farther it stands from the goal.
    private static FPVector2 MoveDirection(InputControls controls)
    {
        var special = controls.SpecialButton;
        if (special is { GameInput_specialBeingAimed: true })
        {
            float distance = special.GetDistanceToGoal();
            if (special.Now > special.GameInput_specialBeingAimedStartTime + MathF.Max(0.5f - distance / 15f, 0.01f)) return FPVector2.Zero;
        }

        Vector2 direction = controls.MoveJoystick!.MoveQuantized;
        return direction.Length() > 0.00001f ? ToFixed(Vector2.Normalize(direction)) : FPVector2.Zero;
    }

    private void Send(GameContext context, Quillon.Lockstep.Commands.DeterministicCommand command)
    {
        if (context.Runner?.Session is { } session && context.LocalPlayer.IsValid) session.SendCommand(context.LocalPlayer.Index, command);
    }
}
