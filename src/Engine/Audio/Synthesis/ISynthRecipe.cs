namespace Quillon.Engine.Audio.Synthesis;

/// <summary>How to make a clip's samples: a one-shot sound or a looping tune.</summary>
public interface ISynthRecipe
{
    /// <summary>Seconds of the rendered clip.</summary>
    double Length { get; }

    /// <summary>Whether the clip is made to repeat without a seam.</summary>
    bool Loops { get; }

    /// <summary>Mono samples, brought to the recipe's peak level, so nothing clips.</summary>
    float[] Render(int sampleRate);
}
