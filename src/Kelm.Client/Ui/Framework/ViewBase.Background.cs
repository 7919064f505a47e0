namespace Kelm.Game;

public abstract partial class ViewBase
{
    // TODO(wire): the pop-up background (SecondViewBG).
    private void InitOrUpdateSecondViewBG() { }

    private void ShowSecondViewBG(bool isShow) { }

    private void ReleaseSecondViewBG() { }
}
