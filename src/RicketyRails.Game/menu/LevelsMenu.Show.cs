using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The map's return show, its growing and shrinking buttons, the credits panel and the shop hooks.</summary>
public partial class LevelsMenu
{
    /// <summary>The next level's marker grows in from flat, then the track to it is laid.</summary>
    public void ActivateNewLevel()
    {
        Play(newLevelAudio);
        if (highestActiveButton < levels.Length && levels[highestActiveButton] is { } marker)
        {
            marker.gameObject.SetActive(true);
            Vector3 scale = marker.localScale;
            marker.localScale = new Vector3(0f, scale.Y, 0f);
            marker.TweenScale(scale, 1.0f).SetEase(Ease.OutBack);
        }
        Invoke(nameof(ActivateNewTrack), 2.0f);
    }

    /// <summary>Sparks along a newly laid segment.</summary>
    public const int TRACK_SPARKS = 6;

    /// <summary>How long a spark lives; the pool's own end comes after, as a fallback.</summary>
    float SparkLifetime => mapTrackEffect?.GetComponent<MapTrackSpark>()?.lifetime ?? 1f;

    /// <summary>A string of effects along the new segment, then the segment itself.</summary>
    public void ActivateNewTrack()
    {
        Play(newTrackAudio);
        if (track is not null && focusLevel < track.GetNodeCount() && mapTrackEffect is not null)
        {
            var turn = Quat.Euler(180f, 0f, 0f);
            for (int k = 0; k < TRACK_SPARKS; k++)
                ClonePool.Instance.Spawn(mapTrackEffect, track.Interpolate(k * 0.2f, focusLevel), turn, SparkLifetime + 1f);
        }
        SetNodeActive(focusLevel, true);
    }

    public void ChangeFocusNewLevel()
    {
        ChangeFocus(focusLevel + 1, 2.0f, false);
        Play(playerMove);
        // The last level replayed cannot move on: end the show here, or the buttons would never come back.
        if (velocity == 0f && !normalPointer) Arrive();
    }

    public void GrowButtons()
    {
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] is { } b)
            {
                Tween.KillAll(b.transform);
                b.transform.localScale = Vector3.Zero;
            }
        EnableButtons();
        Play(slideButtons);
        for (int i = 0; i < buttons.Length; i++)
            buttons[i]?.transform.TweenScale(_buttonScales[i], BUTTON_GROW_TIME).SetEase(Ease.OutBack);
        if (!_cartsUnlockChecked) CheckUnlockedCarts();
    }

    public void ShrinkButtons()
    {
        Play(slideButtons);
        foreach (var b in buttons)
            if (b is not null)
            {
                Tween.KillAll(b.transform);
                b.transform.TweenScale(Vector3.Zero, BUTTON_SHRINK_TIME).SetEase(Ease.InBack);
            }
    }

    void EnableButtons()
    {
        EnableCorrectMoveButtons();
        SetButton(PLAY, true);
        cartsShopButton?.SetActive(true);
        creditsButton?.SetActive(true);
        // The notice shows once: it goes when the buttons come back after the shop or the credits.
        if (newCartsExclamation is { activeSelf: true } notice && lifeAndShop is not null && lifeAndShop.HasNewlyUnlockedCarts())
        {
            Tween.KillAll(notice.transform);
            notice.transform.localScale = _exclamationScale;
            notice.SetActive(false);
        }
    }

    void CheckUnlockedCarts()
    {
        _cartsUnlockChecked = true;
        if (lifeAndShop is null || !lifeAndShop.RefreshUnlockedCarts() || newCartsExclamation is null) return;
        newCartsExclamation.SetActive(true);
        newCartsExclamation.transform.localScale = _exclamationScale;
        newCartsExclamation.transform.TweenScale(_exclamationScale * newCartsAnimateScale, newCartsAnimateDuration)
            .SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo);
    }

    public void CreditsButton_Clicked()
    {
        Play(tapButton);
        creditsCloseButton?.SetActive(true);
        creditsText?.SetActive(true);
        popupUI?.gameObject.SetActive(true);
        popupUI?.ShowMenuBackground();
        foreach (var b in buttons) b?.SetActive(false);
        cartsShopButton?.SetActive(false);
        creditsButton?.SetActive(false);
        lifeAndShop?.HideMainItemsDisplay();
    }

    public void CreditsCloseButton_Clicked()
    {
        Play(tapButton);
        creditsCloseButton?.SetActive(false);
        creditsText?.SetActive(false);
        popupUI?.HideMenuBackground();
        EnableButtons();
        lifeAndShop?.ShowMainItemsDisplay();
    }

    public void CartsShopButton_Clicked()
    {
        Play(tapButton);
        OpenCartsShop();
    }

    public override void OnShopOpened()
    {
        foreach (var b in buttons) b?.SetActive(false);
        cartsShopButton?.SetActive(false);
        creditsButton?.SetActive(false);
    }

    public override void OnShopCancelled()
    {
        lifeAndShop?.EnableOpenShopButtons();
        EnableButtons();
    }

    public override void OnAfterLivesAddedFromShop() => AfterItemsAdded();

    public override void OnAfterCrystalsAddedFromShop() => AfterItemsAdded();

    void AfterItemsAdded()
    {
        popupUI?.HideMenuBackground();
        lifeAndShop?.EnableOpenShopButtons();
        GrowButtons();
    }
}
