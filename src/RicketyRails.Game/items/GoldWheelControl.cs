using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The level's four golden wheels and their four slots in the display: sets them up from the
/// level's saved flags, fills a slot when its wheel arrives, and hands the flags over for saving.
/// A wheel found in an earlier run stays in the level in another material and can be taken again.
/// </summary>
public class GoldWheelControl : Component, IPreparesAhead
{
    public const int NUM_WHEELS_PER_LEVEL = 4;
    public const string GOLD_WHEEL_GROUP_PREFIX = "GoldWheelGroup ";

    public Image?[] goldWheelImages = new Image?[NUM_WHEELS_PER_LEVEL];
    public GoldWheel?[] goldWheelPickupItems = new GoldWheel?[NUM_WHEELS_PER_LEVEL];
    public Sprite? emptyGoldWheelSprite;
    public Sprite? collectedGoldWheelSprite;

    /// <summary>Optional: the slot picture of a wheel found in this run (else <see cref="collectedGoldWheelSprite"/>).</summary>
    public Sprite? newlyCollectedGoldWheelSprite;
    public Material? uncollectedWheelMaterial;

    bool[]? _collectedWheels;
    // The flags of a level never saved, made with the level so its first frame makes none; handed out once.
    bool[]? _freshFlags;

    void IPreparesAhead.PrepareAhead() => _freshFlags = new bool[NUM_WHEELS_PER_LEVEL];

    public void SetupGoldWheels(bool[]? collectedWheels)
    {
        _collectedWheels = collectedWheels ?? _freshFlags ?? new bool[NUM_WHEELS_PER_LEVEL];
        _freshFlags = null;
        if (_collectedWheels.Length != goldWheelImages.Length)
        {
            Log.Error("SetupGoldWheels _collectedWheels.Length != goldWheelImages.Length");
            return;
        }
        if (goldWheelPickupItems.Length != NUM_WHEELS_PER_LEVEL)
        {
            Log.Error("SetupGoldWheels goldWheelPickupItems.Length != NUM_WHEELS_PER_LEVEL");
            return;
        }
        for (int i = 0; i < _collectedWheels.Length; i++)
        {
            var wheel = goldWheelPickupItems[i];
            if (wheel is not null) wheel.Index = i;
            if (_collectedWheels[i])
            {
                SetSlotSprite(i, collectedGoldWheelSprite);
                wheel?.SetAlreadyCollected(uncollectedWheelMaterial);
            }
            else SetSlotSprite(i, emptyGoldWheelSprite);
        }
    }

    public void Show() => gameObject.SetActive(true);

    public void Hide() => gameObject.SetActive(false);

    /// <summary>The flags themselves (true = collected in this or an earlier run); saved as the level's wheels.</summary>
    public bool[]? GetSaveData() => _collectedWheels;

    public Image? GetGoldWheelImage(int wheelIndex)
    {
        Image? image = (uint)wheelIndex < (uint)goldWheelImages.Length ? goldWheelImages[wheelIndex] : null;
        if (image is null) Log.Error("GetGoldWheelImage GoldWheelControl image == null");
        return image;
    }

    public Vector3 GetImageRectPos(int wheelIndex)
    {
        if (wheelIndex < 0 || wheelIndex >= goldWheelImages.Length)
        {
            Log.Error("GoldWheelControl wheelIndex >= goldWheelImages.Count");
            return Vector3.Zero;
        }
        var image = goldWheelImages[wheelIndex];
        if (image is null)
        {
            Log.Error("image == null");
            return Vector3.Zero;
        }
        return image.rectTransform.position;
    }

    public void PickedUpGoldWheel(int wheelIndex)
    {
        if (_collectedWheels is null || (uint)wheelIndex >= (uint)_collectedWheels.Length)
        {
            Log.Error($"PickedUpGoldWheel - wheel {wheelIndex} has no flag");
            return;
        }
        _collectedWheels[wheelIndex] = true;
        SetSlotSprite(wheelIndex, newlyCollectedGoldWheelSprite ?? collectedGoldWheelSprite);
        // A little pop says which slot the wheel went into.
        if ((uint)wheelIndex < (uint)goldWheelImages.Length && goldWheelImages[wheelIndex] is { } slot && !Tween.IsTweening(slot.transform))
            slot.rectTransform.TweenPunchScale(new Vector3(0.35f, 0.35f, 0f), 0.3f, 4, 0.5f);
    }

    /// <summary>Level set-up: takes the wheel under each "GoldWheelGroup i" object of the scene.</summary>
    public void SetupGoldWheelReferences()
    {
        if (goldWheelPickupItems.Length != NUM_WHEELS_PER_LEVEL) goldWheelPickupItems = new GoldWheel?[NUM_WHEELS_PER_LEVEL];
        for (int i = 0; i < NUM_WHEELS_PER_LEVEL; i++)
        {
            string objectName = GOLD_WHEEL_GROUP_PREFIX + i;
            var group = GameObject.Find(objectName);
            if (group is null)
            {
                Log.Error("SetupGoldWheelReferences - Can't find " + objectName);
                return;
            }
            var wheel = group.GetComponentInChildren<GoldWheel>(true);
            if (wheel is null)
            {
                Log.Error("SetupGoldWheelReferences - Can't find wheel in child of " + objectName);
                return;
            }
            goldWheelPickupItems[i] = wheel;
        }
    }

    void SetSlotSprite(int wheelIndex, Sprite? sprite)
    {
        var image = GetGoldWheelImage(wheelIndex);
        if (image is null)
        {
            Log.Error("image == null");
            return;
        }
        image.sprite = sprite;
    }
}
