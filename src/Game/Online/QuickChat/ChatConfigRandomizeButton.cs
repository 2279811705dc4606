/*
 * Runs a routine that presses the screen's own toggles a random number of times, waits, and
 * repeats. Each pass starts from the look the last one left, so the changes add up.
 */
using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Online.QuickChat;

/// <summary>Shuffles the bubble's look in five quick passes (shape, colour, font, text colour); phrases and size stay, nothing is stored.</summary>
public class ChatConfigRandomizeButton : Component
{
    public ChatConfig? chatConfig;

    public void OnClick() => StartRoutine(Randomize());

    private IEnumerator Randomize()
    {
        for (var pass = 0; pass < ChatConfig.RandomizePasses; pass++)
        {
            Sounds.Instance.Play(Sounds.Instance.GS?.noAmmo, 0.3f);
            if (chatConfig is { } screen)
            {
                Repeat(screen.ToggleBubbleShape);
                Repeat(screen.ToggleButtonColor);
                Repeat(screen.ToggleFont);
                Repeat(screen.ToggleTextColor);
            }

            // Handing control back between passes gives each look a moment before the next
            // replaces it.
            yield return new WaitSeconds(ChatConfig.RandomizeInterval);
        }
    }

    private static void Repeat(Action step)
    {
        // A draw of 0 leaves that part of the look unchanged for this pass.
        var steps = GameHost.Random.Range(0, 10);
        for (var i = 0; i < steps; i++)
        {
            step();
        }
    }
}
