namespace Quillon.Engine.Audio.Synthesis;

/// <summary>A one-shot sound: layers mixed from their start times, the whole brought to its peak level.</summary>
public sealed record SoundRecipe(IReadOnlyList<SoundLayer> Layers, double Peak = 0.8) : ISynthRecipe
{
    public double Length => Layers.Count == 0 ? 0 : Layers.Max(layer => layer.End);

    public bool Loops => false;

    public float[] Render(int sampleRate) => Mixdown.ToPeak(Mix(sampleRate), Peak);

    /// <summary>The layers summed at their own levels, before the peak is set.</summary>
    public double[] Mix(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        var mix = new double[Math.Max(1, (int)Math.Ceiling(Length * sampleRate))];
        foreach (var layer in Layers)
        {
            LayerRenderer.AddTo(mix, layer, sampleRate);
        }

        return mix;
    }
}
