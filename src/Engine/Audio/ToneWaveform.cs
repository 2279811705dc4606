/*
 * Names the wave shapes; SoundLayer.Check allows Noise only on noise layers.
 */
namespace Quillon.Engine.Audio;

public enum ToneWaveform
{
    Sine,
    Square,
    Triangle,
    Noise,
    Saw,
}
