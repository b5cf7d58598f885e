/*
 * Passes requests from the scenes and the shop to the lives and crystals counters, which do the
 * drawing and animation. Each call is skipped for a counter that is not assigned, so a scene may
 * have one, both or neither. OpenShopCanvas uses this side to lock the shop buttons and show the
 * counters.
 */
using System.Collections;
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The counters' side of the overlay: what the scenes and the shop ask of the lives and crystals counters.</summary>
public partial class LifeAndShop
{
    public void SetButtonEvents(Action addLivesButton, Action addCrystalsButton)
    {
        mainLivesDisplay?.SetButtonEvent(addLivesButton);
        mainCrystalsDisplay?.SetButtonEvent(addCrystalsButton);
    }

    public void EnableOpenShopButtons()
    {
        mainLivesDisplay?.EnableShopButton();
        mainCrystalsDisplay?.EnableShopButton();
    }

    /// <summary>
    /// CloseShop does not turn the buttons back on, so that is left to its caller through
    /// EnableOpenShopButtons.
    /// </summary>
    public void DisableOpenShopButtons()
    {
        mainLivesDisplay?.DisableShopButton();
        mainCrystalsDisplay?.DisableShopButton();
    }

    public void ShowMainItemsDisplay()
    {
        mainLivesDisplay?.Show();
        mainCrystalsDisplay?.Show();
    }

    public void HideMainItemsDisplay()
    {
        mainLivesDisplay?.Hide();
        mainCrystalsDisplay?.Hide();
    }

    public void SetLivesQuantity(int numLives, bool animate) => mainLivesDisplay?.SetQuantity(numLives, animate);
    public void SetCrystalsQuantity(int numCrystals, bool animate) => mainCrystalsDisplay?.SetQuantity(numCrystals, animate);
    /// <summary>
    /// Gives the zero vector when there is no counter, which a caller cannot tell from a real
    /// position.
    /// </summary>
    public Vector3 GetMainLivesTargetRectPos() => mainLivesDisplay?.GetImageRectPos() ?? default;
    public Vector3 GetMainCrystalsTargetRectPos() => mainCrystalsDisplay?.GetImageRectPos() ?? default;

    /// <summary>
    /// Null without a lives counter, so callers check before running the sequence.
    /// </summary>
    public IEnumerator? ShowLivesAdded(int numLivesAdded) => mainLivesDisplay?.ShowItemsAdded(numLivesAdded, lifeScreenCanvas, boughtItemParticles,
        audioSource, extraLivesShownAudio, itemSlideToCornerAudio, livesAddedAudio);

    public IEnumerator? ShowCrystalsAdded(int numCrystalsAdded) => mainCrystalsDisplay?.ShowItemsAdded(numCrystalsAdded, lifeScreenCanvas, boughtItemParticles,
        audioSource, extraLivesShownAudio, itemSlideToCornerAudio, livesAddedAudio);

    /// <summary>Writes the new balance on the crystals counter at once, without its number animation.</summary>
    public void ShowCrystalsDeducted(int newNumCrystals)
    {
        mainCrystalsDisplay?.ShowNumber(newNumCrystals);
    }
}
