namespace Kelm.Game;

/// <summary>One asynchronous bank request. Its callback gets null when the bank could not be loaded.</summary>
public sealed class AudioLoadItem(string bank, Action<AudioLoadItem?>? callback)
{
    public uint id { get; } = SoundEngine.IdOf(bank);
    public string name => bank;
    public Action<AudioLoadItem?>? callBack => callback;

    /// <summary>Whether this request has a reference to give back.</summary>
    internal bool IsCounted { get; set; }
}
