namespace Kelm.Engine;

/// <summary>How a bank operation ended.</summary>
public enum SoundResult
{
    Success,
    NotInitialized,
    FileNotFound,
    InvalidFile,
    UnknownBank,
}
