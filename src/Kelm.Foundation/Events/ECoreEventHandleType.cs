namespace Kelm.Game;

/// <summary>When a posted message is handled.</summary>
public enum ECoreEventHandleType
{
    /// <summary>At once, inside the posting call.</summary>
    Unlimit = 0,

    /// <summary>At the end of the frame; a newer message of the same type and identities replaces it.</summary>
    LateUpdate = 1,
}
