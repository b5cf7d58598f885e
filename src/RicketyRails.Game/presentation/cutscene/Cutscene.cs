using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The cut-scene's controller: on its first frame it lifts the audio pause and saves checkpoint
/// index 0, so the first level starts with its intro; it cuts the camera between views and plays
/// sounds that travel with the camera.
/// </summary>
public class Cutscene : Component
{
    public CutsceneCamera? mainCamera;
    public GameObject? cutsceneTrackBreaksAudio;

    protected override void Start()
    {
        AudioListener.pause = false;
        SaveLoad.SetMidPointReached(0);
    }

    public void ChangeCamera(Transform? newCamera, string? animationName)
    {
        if (mainCamera is null || newCamera is null)
        {
            Log.Error("Cutscene.ChangeCamera - " + (mainCamera is null ? "mainCamera" : "newCamera") + " == null");
            return;
        }
        mainCamera.StopAnimation();
        mainCamera.transform.SetPositionAndRotation(newCamera.position, newCamera.rotation);
        if (!string.IsNullOrEmpty(animationName)) mainCamera.PlayAnimation(animationName);
    }

    public void PlayFallAudio() => PlayAudioSourceAtCamera(cutsceneTrackBreaksAudio, 1f);

    /// <summary>Clones a sound object at the camera and carries it along (the volume is the object's own).</summary>
    public void PlayAudioSourceAtCamera(GameObject? audioObject, float volume)
    {
        _ = volume;
        if (audioObject is null || mainCamera is null) return;
        PlayAttached(audioObject, mainCamera.transform.position, mainCamera.transform);
    }

    /// <summary>Clones a sound object at <paramref name="position"/> under <paramref name="parent"/>; the clone ends with its clip.</summary>
    public static GameObject? PlayAttached(GameObject? template, System.Numerics.Vector3 position, Transform parent)
    {
        if (template is null) return null;
        float length = template.GetComponent<AudioSource>()?.clip?.length ?? 0f;
        var clone = ClonePool.Instance.Spawn(template, position, System.Numerics.Quaternion.Identity, length, parent);
        var source = clone.GetComponent<AudioSource>();
        if (source is not null && !source.isPlaying) source.Play();
        return clone;
    }

    public void FadeOut() => mainCamera?.FadeOut();
}
