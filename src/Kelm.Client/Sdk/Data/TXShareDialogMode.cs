namespace Kelm.Sdk;

/// <summary>The dialog in which something is shared.</summary>
public enum TXShareDialogMode
{
    Auto = 0,
    Native = 1,
    Web = 4,
    Feed = 6,
}
