using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The last level's ending: a long camera flight, a fade to white, then the level map.</summary>
public class EndLastLevel : Component, IPreparesAhead
{
    public Transform? camPosition;
    public Image? fadeImage;
    public float fadeOutDuration = 4.0f;
    bool _started;

    void IPreparesAhead.PrepareAhead()
    {
        // The ending invokes these by name: their operations are looked up with the level, so it allocates none.
        _ = MethodCache.FindCall(GetType(), nameof(FadeOut));
        _ = MethodCache.FindCall(GetType(), nameof(Complete));
    }

    protected override void Start()
    {
        if (fadeImage is null) Log.Error("fadeImage == null");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var player = CoasterCar.GetPlayerFromCollider(other);
        if (player is null) return;
        player.autoControl = true;
        var cam = GameObject.FindWithTag(CameraControl.MAIN_CAM_TAG)?.GetComponent<CameraControl>();
        if (cam is not null && camPosition is not null) cam.SetCameraTargetAndDuration(camPosition.position, Quat.Euler(0f, 90f, 0f), 8.0f);
        // A second collider of the cart must not schedule a second ending.
        if (_started) return;
        _started = true;
        Invoke(nameof(FadeOut), 2.0f);
        Invoke(nameof(Complete), 6.0f);
    }

    public void FadeOut()
    {
        if (fadeImage is null) return;
        fadeImage.color = new Color(1f, 1f, 1f, 0f);
        fadeImage.gameObject.SetActive(true);
        fadeImage.TweenAlpha(1f, fadeOutDuration);
    }

    public void Complete() => LevelManager.Instance.EndLastLevel();
}
