using static Kelm.Game.ClickAreaType;
using static Kelm.Game.EEventType;

namespace Kelm.Game;

// The five pages, and the tabs and drags that turn them.
public sealed partial class ViewMainInterface
{
    private const float PageGap = 338;

    // Shares of an even tab width; with five tabs they fill the bar exactly.
    private const float SelectedTabShare = 1.4f;
    private const float OtherTabShare = 0.9f;

    private static readonly Page[] Pages =
    [
        new(EViewType.ViewGameShop, CreateGameShop, CloseGameShop, ShopTab, ScrollEnterShopTab),
        new(
            EViewType.ViewHeroSelection,
            CreateHeroSelection,
            CloseHeroSelection,
            PrepareBattleTab,
            ScrollEnterPrepareBattleTab
        )
        {
            HasTopBar = true,
            HasLists = true,
        },
        new(EViewType.ViewPrepareBattle, CreatePrepareBattle, ClosePrepareBattle, BattleTab, ScrollEnterBattleTab)
        {
            HasTopBar = true,
        },
        new(EViewType.ViewChat, CreateChat, CloseChat, ChatTab, ScrollEnterChatTab)
        {
            HasLists = true,
            IsMadeLater = true,
        },
        new(EViewType.ViewLeague, CreateLeague, CloseLeague, LeagueTab, ScrollEnterLeagueTab),
    ];

    private EMainInterfaceTag mCurTag;
    private bool mDragEnable;

    // The frames drawn before the lobby's first picture, while pages wait for it; null when none waits.
    private int? mLaterPagesAfter;

    public EMainInterfaceTag GetCurTag() => mCurTag;

    public EMainInterfaceTag GetCurTagView()
    {
        if (mCurTag is >= EMainInterfaceTag.ShopTag and < EMainInterfaceTag.Max)
        {
            return mCurTag;
        }

        SLogger.WarningFormat("ViewMainInterface tag is error, curTag = {0}", mCurTag);
        return EMainInterfaceTag.ShopTag;
    }

    private void CloseTagsView()
    {
        mLaterPagesAfter = null;
        Array.ForEach(Pages, page => Events.Dispatch(page.Close));
    }

    private static void Trace(string area) => TraceEventMgr.Instance.TraceClickData(ClickPageType.MainInterface, area);

    // In the order of the pages.
    private Toggle[] Tabs =>
        [mScript.toggleShop, mScript.toggleHero, mScript.toggleBattle, mScript.toggleChat, mScript.toggleLeague];

    private void ListenToPaging()
    {
        foreach (var (index, toggle) in Tabs.Index())
        {
            Listen(toggle.ValueChanged, isOn => OnTagChange((EMainInterfaceTag)index, isOn));
        }

        Listen(mScript.scrollRect.ValueChanged, _ => OnMenuScrollRectChange());
        mScript.scrollCtrlRect.RegisterTurnEvent(ScrollTurnCtrlLogic);
        AtRelease(() => mScript.scrollCtrlRect.RegisterTurnEvent(null));
    }

    private void CreateTagsView()
    {
        SizePageStrip();
        foreach (var (page, slot) in Pages.Zip(mScript.rectPages))
        {
            if (page.IsMadeLater)
            {
                mLaterPagesAfter = Graphics.DrawnFrames;
            }
            else
            {
                CreatePage(page, slot);
            }
        }
    }

    private void CreatePage(Page page, RectTransform slot)
    {
        if (page.HasLists)
        {
            Events.Dispatch(page.Create, this, slot, mScript.scrollCtrlRect, mScript.scrollRect);
        }
        else
        {
            Events.Dispatch(page.Create, this, slot);
        }
    }

    /// <summary>
    /// Makes the pages that waited, in a frame after the lobby's first picture (the frame that opens it is often not
    /// drawn while its load runs unpaced), or at once when one is turned to.
    /// </summary>
    private void CreateLaterPages(bool now = false)
    {
        if (mLaterPagesAfter is not { } drawn || (!now && Graphics.DrawnFrames <= drawn))
        {
            return;
        }

        mLaterPagesAfter = null;
        foreach (var (page, slot) in Pages.Zip(mScript.rectPages))
        {
            if (!page.IsMadeLater)
            {
                continue;
            }

            CreatePage(page, slot);
            // The shell has sorted itself already, as it opened.
            if (UIMgr.Instance.GetView(page.View) is { } view && view.IsShowing())
            {
                view.FollowLayer(GetLayer() + 1);
            }
        }
    }

    // The strip takes the height of the screen that it opens on, which is still the battle's shape when the lobby
    // opens during a turn back from a wide battle.
    private void SizePageStrip()
    {
        var width = mScript.rectScrollView.Rect.Width;
        mScript.rectTagViewNode.SizeDelta = new(
            width + (width + PageGap) * (Pages.Length - 1),
            mScript.Rect.Rect.Height
        );
        UiLayout.Rebuild(mScript.rectTagViewNode);
    }

    /// <summary>Lays the pages out again for the screen's new shape, on the page that was showing.</summary>
    private void FitPages()
    {
        SizePageStrip();
        ShowTag(mCurTag);
        mScript.scrollCtrlRect.InitPage();
        OnMenuScrollRectChange();
    }

    private void OpenOnBattlePage()
    {
        SetDragEnable(true);
        mScript.toggleBattle.SetWithoutNotify(true);
        OnTagChange(EMainInterfaceTag.BattleTag, isOn: true);
        mScript.scrollCtrlRect.InitPage();
        OnMenuScrollRectChange();
    }

    private void SetDragEnable(bool enable) => mScript.scrollRect.Enabled = mDragEnable = enable;

    private void OnTagChange(EMainInterfaceTag tag, bool isOn)
    {
        if (!isOn || tag == mCurTag)
        {
            return;
        }

        Trace(Pages[(int)tag].TabArea);
        if (mDragEnable)
        {
            OnTagsChange(tag);
        }
        else
        {
            // The page stays, and so must its tab.
            Tabs[(int)mCurTag].SetWithoutNotify(true);
        }
    }

    private void ScrollTurnCtrlLogic(int index)
    {
        if (!mDragEnable)
        {
            // The scroller hears a flick even while its scroll rect is disabled.
            mScript.scrollCtrlRect.SetIndex((int)mCurTag);
        }
        else if (index != (int)mCurTag)
        {
            OnTagsChange((EMainInterfaceTag)index);
            Trace(Pages[index].DragArea);
        }
    }

    private void OnTagsChange(EMainInterfaceTag tag)
    {
        ShowTag(tag);
        Events.Dispatch(UpdateMainInterfaceTagInfo, (int)tag);
        OnClickBtnMask();
    }

    // Whichever way the page was turned (a tap, a drag, the tutorial, or a jump from a chat tip or a player's menu), its
    // tab is the one on, so that a tap on any other tab turns to that one.
    private void ShowTag(EMainInterfaceTag tag)
    {
        CreateLaterPages(now: Pages[(int)tag].IsMadeLater);
        mCurTag = tag;
        Tabs[(int)tag].SetWithoutNotify(true);
        var evenWidth = mScript.Rect.Rect.Width / mScript.rectTags.Count;
        foreach (var (i, tab) in mScript.rectTags.Index())
        {
            var isCurrent = i == (int)tag;
            tab.SizeDelta = tab.SizeDelta with { X = evenWidth * (isCurrent ? SelectedTabShare : OtherTabShare) };
            mScript.imgTagsIcon[i].AnchoredPosition = new(0, isCurrent ? mScript.NameSelectPosY : 0);
            mScript.objTagsName[i].SetActive(isCurrent);
            mScript.objTagsBg[i].SetActive(isCurrent);
            mScript.objTagsLine[i].SetActive(!isCurrent && i != (int)tag + 1);
        }
        mScript.scrollCtrlRect.SetIndex((int)tag);
    }

    /// <summary>One page: its screen, its events, and the names under which a tap and a drag to it are reported.</summary>
    private sealed record Page(EViewType View, EEventType Create, EEventType Close, string TabArea, string DragArea)
    {
        public bool HasTopBar { get; init; }

        /// <summary>Its vertical lists hand sideways drags to the shell.</summary>
        public bool HasLists { get; init; }

        /// <summary>
        /// Off the screen as the lobby opens, and needed by nothing there: made in the frame after the lobby's first
        /// picture, so that the player sees the lobby sooner, or at once when it is turned to.
        /// </summary>
        public bool IsMadeLater { get; init; }
    }
}
