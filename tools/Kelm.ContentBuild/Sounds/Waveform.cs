namespace Kelm.ContentBuild;

/// <summary>The shapes of the synthesiser's oscillator.</summary>
internal enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}
