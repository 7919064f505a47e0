namespace Kelm.Game;

// The three card lists, and which card is selected.
public sealed partial class ViewHeroSelection
{
    private const int NoCard = -1;
    private const float ScrollSeconds = 0.5f;
    private const string OwnedCountColor = "#a3ed4c";

    // The line-up's row, in canvas units, and what it adds under a selected card for the card's buttons.
    private const float LineUpHeight = 384;
    private const float LineUpButtonsRoom = 144;

    private readonly List<int> mSelectSkillList = [];
    private readonly List<SkillCardItem> mHeroSelectSkills = [];
    private readonly SkillCardGrid mOwnedSkills = new();
    private readonly SkillCardGrid mOtherSkills = new();
    private int mCurSelectSkillCardId = NoCard;
    private SkillCardSort mSkillCardSortIndex;
    private bool mIsDetailsOn;
    private Tween? mScrollTween;

    // The frames drawn before the lobby's first picture while the lists wait for it; null when they do not wait.
    private int? mCardsAfter;

    // How many of the lists that wait have been made since.
    private int mCardsMade;

    private IEnumerable<SkillCardItem> AllItems =>
        mOwnedSkills.Items.Concat(mOtherSkills.Items).Concat(mHeroSelectSkills);

    private void ListenToCards()
    {
        Listen(mScript.btnSkillCardSort, ClickAreaType.BtnCardSort, OnClickBtnSkillCardSort);
        Listen(mScript.btnSkillCardDetailsOn, ClickAreaType.BtnCardDetialOn, () => OnClickBtnDetails(true));
        Listen(mScript.btnSkillCardDetailsOff, () => OnClickBtnDetails(false));
    }

    private SkillCardItem? FindItem(int cardId) => AllItems.FirstOrDefault(item => item.SkillCardId == cardId);

    /// <summary>
    /// The lobby opens on the battle page, beside this one: its lists, some tens of cards, are made one a frame from the
    /// third drawn frame after the lobby's first picture, past the frames of the chat page and of the heap's packing, or
    /// all at once when the page is turned to or the tutorial points into it.
    /// </summary>
    private void UpdateSkillCardsAfterFirstPicture() => (mCardsAfter, mCardsMade) = (Graphics.DrawnFrames, 0);

    private void MakeWaitingCards(bool now = false)
    {
        if (mCardsAfter is not { } drawn)
        {
            return;
        }
        var isTurnedTo =
            UIMgr.Instance.GetView(EViewType.ViewMainInterface) is ViewMainInterface lobby
            && lobby.GetCurTag() == EMainInterfaceTag.HeroSelectionTag;
        if (now || isTurnedTo)
        {
            UpdateSkillCards();
            return;
        }
        if (Graphics.DrawnFrames <= drawn + FramesBeforeCards)
        {
            return;
        }

        // Together they would make a frame of their own run long.
        switch (mCardsMade++)
        {
            case 0:
                InitUsedSkillCards();
                break;
            case 1:
                InitOwnedSkillCards();
                break;
            default:
                mCardsAfter = null;
                InitOtherSkillCards();
                FinishSkillCards();
                break;
        }
    }

    // The chat page's frame, then the packing's.
    private const int FramesBeforeCards = 2;

    /// <summary>Builds the lists anew for news of the cards; while they wait, those made already are made again.</summary>
    private void UpdateMadeSkillCards()
    {
        if (mCardsAfter is null)
        {
            UpdateSkillCards();
        }
        else
        {
            mCardsMade = 0;
        }
    }

    /// <summary>Builds all three lists anew; the selection is kept.</summary>
    private void UpdateSkillCards()
    {
        mCardsAfter = null;
        InitUsedSkillCards();
        InitOwnedSkillCards();
        InitOtherSkillCards();
        FinishSkillCards();
    }

    // What reads all three lists.
    private void FinishSkillCards()
    {
        UpdateCardsGroupData();
        UpdateUsedCardsGroupIdx();
        UpdateCardGroupName();
        UpdateSkillCardState();
        if (mIsPrepareSelect)
        {
            ShakeGroup(true);
        }

        UiLayout.Rebuild(mScript.rectSkillContent);
    }

    private void InitUsedSkillCards()
    {
        mHeroSelectSkills.ReleaseAll();
        mSelectSkillList.Clear();
        mSelectSkillList.AddRange(Prepare.GetHeroUsedSkillCards() ?? []);
        mHeroSelectSkills.AddRange(
            mSelectSkillList
                .Select(id => CreateCard(id, mScript.rectUsedSkillCardContent, OnClickHeroSkillUse))
                .OfType<SkillCardItem>()
        );
    }

    private void InitOwnedSkillCards()
    {
        var owned = Prepare.GetOwnedSkillCardsInfo() ?? [];
        var spare = mSkillCardSortIndex.Apply(owned.Keys.Except(mSelectSkillList).Select(Prepare.GetSkillCardInfo));
        mOwnedSkills.Fill(this, mScript.rectOwnedSkillCardContent, spare.Select(card => card.SkillCardId), (id, row) =>
            CreateCard(id, row, OnClickHeroSkillUse)
        );
        mScript.textSkillCardSort.Value = LanMgr.Instance.GetText($"skill_card_sort_{(int)mSkillCardSortIndex}");
        mScript.textSkillCardNum.Value =
            $"<color={OwnedCountColor}>{owned.Count}</color>/{Table.Instance.m_SkillCardProp.Count}";
    }

    private void InitOtherSkillCards()
    {
        mOtherSkills.Fill(
            this,
            mScript.rectOtherSkillCardContent,
            Prepare.GetOtherSkillCardsInfo().Order(),
            (id, row) => CreateCard(id, row, useItem: null)
        );
        UIUtils.SetActive(mScript.rectOtherSkillCardTitle, mOtherSkills.RowCount > 0);
        UIUtils.SetActive(mScript.rectOtherSkillCardContent, mOtherSkills.RowCount > 0);
    }

    private SkillCardItem? CreateCard(int cardId, RectTransform parent, Action<int>? useItem)
    {
        if (Table.Instance.GetSkillCardProp(cardId) is not { } card)
        {
            SLogger.ErrorFormat("SkillProp is null, skillID:{0}", cardId);
            return null;
        }
        var item = SkillCardItem.Create(
            this,
            parent,
            card,
            Prepare.GetSkillCardInfo(cardId),
            OnSelectSkillCardItem,
            useItem,
            Prepare.IsSkillCardUnlock(cardId)
        );
        item?.UpdateTeamLockState(mIsLock);
        return item;
    }

    private void ReleaseCards()
    {
        mScrollTween?.Kill();
        mHeroSelectSkills.ReleaseAll();
        mOwnedSkills.Release();
        mOtherSkills.Release();
        mCurSkillCardItem?.Release();
        mCurSkillCardItem = null;
    }

    private void UpdateSkillCardState()
    {
        foreach (var item in AllItems)
        {
            var isSelected = item.SkillCardId == mCurSelectSkillCardId;
            item.ChangeBtnState(isSelected, isSelected && mOwnedSkills.Items.Contains(item));
            item.ShowDetails(isSelected || mIsDetailsOn);
            if (isSelected)
            {
                item.ShowUp();
            }
            else
            {
                item.ShowDown();
            }
        }

        // The buttons of a selected line-up card hang below its row, where the list's title and count begin.
        var isLineUpSelected = mHeroSelectSkills.Any(item => item.SkillCardId == mCurSelectSkillCardId);
        mScript.rectUsedSkillCardRow.PreferredHeight = LineUpHeight + (isLineUpSelected ? LineUpButtonsRoom : 0);
    }

    private void CancelSelectSkillCardItem()
    {
        // The card that waits for a slot stays selected, or the slot would be given no card.
        if (mIsPrepareSelect)
        {
            return;
        }

        mCurSelectSkillCardId = NoCard;
        UpdateSkillCardState();
    }

    private void OnSelectSkillCardItem(int skillCardId)
    {
        if (mIsPrepareSelect)
        {
            ReplaceGroupCard(skillCardId);
            return;
        }
        SetDetailsSwitch(false);
        var wasSelected = skillCardId == mCurSelectSkillCardId;
        mCurSelectSkillCardId = wasSelected ? NoCard : skillCardId;
        Events.Dispatch(wasSelected ? EEventType.CancelSelectSkillCard : EEventType.SelectSkillCard, skillCardId);
        UpdateSkillCardState();
        ScrollSelectionIntoView();
    }

    private void ScrollSelectionIntoView()
    {
        if (
            mSelectSkillList.Contains(mCurSelectSkillCardId)
            || FindItem(mCurSelectSkillCardId)?.GetParentRect() is not { } row
        )
        {
            return;
        }

        var viewport = mScript.sv.RectTransform;
        var bounds = row.GetBoundsIn(viewport);
        var (above, below) = (bounds.YMax - viewport.Rect.YMax, viewport.Rect.YMin - bounds.YMin);
        var range = mScript.rectSkillContent.Rect.Height - viewport.Rect.Height;
        if (range <= 0 || Math.Max(above, below) <= 0)
        {
            return;
        }

        // By one row's share of the range, or by as much more as brings the card's buttons into view.
        var step = Math.Max(1f / (mOwnedSkills.RowCount + mOtherSkills.RowCount), Math.Max(above, below) / range);
        ScrollTo(mScript.sv.VerticalNormalizedPosition + (above > 0 ? step : -step));
    }

    /// <param name="position">From 0 at the bottom to 1 at the top.</param>
    private void ScrollTo(float position)
    {
        var scroll = mScript.sv;
        scroll.StopMovement();
        mScrollTween?.Kill();
        mScrollTween = Tweens.To(
            () => scroll.VerticalNormalizedPosition,
            value => scroll.VerticalNormalizedPosition = value,
            Math.Clamp(position, 0, 1),
            ScrollSeconds
        );
    }

    private void OnClickBtnSkillCardSort()
    {
        mSkillCardSortIndex = mSkillCardSortIndex.Next();
        InitOwnedSkillCards();
        UpdateSkillCardState();
    }

    private void OnClickBtnDetails(bool isOn)
    {
        SetDetailsSwitch(isOn);
        CancelSelectSkillCardItem();
    }

    private void SetDetailsSwitch(bool isOn)
    {
        mIsDetailsOn = isOn;
        UIUtils.SetActive(mScript.btnSkillCardDetailsOn, !isOn);
        UIUtils.SetActive(mScript.btnSkillCardDetailsOff, isOn);
    }

    private void OnUpdateRoleCurrency()
    {
        foreach (var item in mOwnedSkills.Items.Concat(mHeroSelectSkills))
        {
            item.UpdateUpgradeCostNum();
        }
    }
}
