using System.Numerics;
using System.Text.Json;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// "levelSetup": written by <see cref="LevelFile"/>, never by hand. Once the tracks are measured and
/// everything is placed, it ties the shared level template to the level: the stored start and
/// checkpoint positions and their markers, the start point and the intro camera, the heart groups,
/// the enemy triggers, the finish's pop-up and the last level's camera point.
/// </summary>
internal sealed class LevelSetupExpander : ISceneExpander
{
    /// <summary>
    /// The counters and wheel slots onto the template's shop object. They are made while the level
    /// scene builds, so they join it detached like the rest.
    /// </summary>
    static void BuildHud(MainGameControl control)
    {
        var shop = control.lifeAndShop;
        if (shop is null) return;
        var pause = control.newPauseButton?.GetComponent<RectTransform>();
        var parts = LevelHud.Build(shop.transform, pause);
        shop.mainLivesDisplay = parts.lives;
        shop.mainCrystalsDisplay = parts.crystals;
        control.goldWheelControl = parts.wheels;
        // Like the counters, the slots appear with the rest of the game's display once the cart waits at the start.
        parts.wheels.gameObject.SetActive(false);
    }

    /// <summary>
    /// From the start point on, each checkpoint must come after the one before it: further along the
    /// same track, or further right on another (the ride runs left to right). Swapped checkpoints would
    /// save a restart point behind the one already reached.
    /// </summary>
    static void CheckRideOrder(string file, List<(string owner, string track, float at)> points, List<CheckPointPosition> stored)
    {
        for (int i = 2; i < points.Count; i++)
        {
            var (prev, cur) = (points[i - 1], points[i]);
            bool behind = prev.track == cur.track
                ? cur.at < prev.at
                : stored[i].GetPosition().X < stored[i - 1].GetPosition().X;
            if (behind)
                throw new SceneDataException($"{file}: object '{cur.owner}' field 'at': comes before '{prev.owner}' along the ride (checkpoints go in riding order, after the start point)");
        }
    }

    public string Kind => "levelSetup";

    /// <summary>Once tracks are measured and before places, so a bad start or checkpoint is named as the file wrote it.</summary>
    public const int STAGE = 5;

    public void Expand(SceneEntry entry, SceneExpansion output)
    {
        entry.AllowOnly("name", "positions", "markers", "hearts", "triggers", "camera", "cameraRotation", "speed", "cameraTime", "tutorial", "endCamera", "wheels", "tutorialPanel", "tutorialOverlay");
        var positions = entry.Json.GetProperty("positions").Clone();
        var markers = entry.Get<string?[]>("markers");
        var hearts = entry.Get<string[]>("hearts");
        var triggers = entry.Get<string[]>("triggers");
        Vector3? camera = entry.Has("camera") ? entry.Get<Vector3>("camera") : null;
        var cameraRotation = entry.Get("cameraRotation", Quat.Euler(5f, 0f, 0f));
        float speed = entry.Get("speed", 10f), cameraTime = entry.Get("cameraTime", 5f);
        bool tutorial = entry.Get("tutorial", false);
        string? tutorialPanel = entry.Get<string?>("tutorialPanel", null);
        string? tutorialOverlay = entry.Get<string?>("tutorialOverlay", null);
        Vector3? endCamera = entry.Has("endCamera") ? entry.Get<Vector3>("endCamera") : null;
        bool wheels = entry.Get("wheels", false);

        output.Finish(STAGE, build =>
        {
            var level = build.FindById(LevelFile.TEMPLATE_ID) ?? throw entry.Error("levelSetup", "the level template is missing");
            var control = level.GetComponentInChildren<MainGameControl>(true)!;
            var start = level.GetComponentInChildren<StartLevel>(true)!;

            var stored = new List<CheckPointPosition>();
            var owners = new List<(string owner, string track, float at)>();
            foreach (var p in positions.EnumerateArray())
            {
                string owner = p.GetProperty("owner").GetString()!;
                string trackId = p.GetProperty("track").GetString()!;
                float at = (float)p.GetProperty("at").GetDouble();
                var track = build.FindById(trackId)?.GetComponent<CoasterTrack>()
                    ?? throw new SceneDataException($"{build.File}: object '{owner}' field 'track': no track named '{trackId}'");
                float length = TrackPositions.Length(track);
                if (!track.circuit && at > length + 1e-3f)
                    throw new SceneDataException(FormattableString.Invariant($"{build.File}: object '{owner}' field 'at': {at} is past the end of '{trackId}' ({length:0.##} long)"));
                var (node, units) = TrackPositions.Locate(track, track.circuit && length > 0 ? at % length : at);
                var cp = new CheckPointPosition(track, node, track.GetBezierTime(node, units));
                if (!cp.HasValidPosition())
                    throw new SceneDataException($"{build.File}: object '{owner}' field 'at': not a place the cart can start from on '{trackId}'");
                stored.Add(cp);
                owners.Add((owner, trackId, at));
            }
            CheckRideOrder(build.File, owners, stored);

            var midPoints = new MidPoint?[markers.Length];
            for (int i = 0; i < markers.Length; i++)
                if (markers[i] is { } id) midPoints[i] = build.FindById(id)?.GetComponentInChildren<MidPoint>(true);
            start.SetCheckPoints(stored.ToArray(), midPoints);
            start.startTrackSpeed = speed;
            start.camMoveToTime = cameraTime;
            start.hasTutorial = tutorial;
            if (tutorialPanel is not null)
            {
                var panel = build.FindById(tutorialPanel)?.GetComponentInChildren<StartLevelTutorial>(true)
                    ?? throw entry.Error("tutorialPanel", $"'{tutorialPanel}' holds no start-level tutorial");
                start.startLevelTutorial = panel;
                control.startLevelTutorial = panel;
            }
            if (tutorialOverlay is not null)
            {
                var setup = build.FindById(tutorialOverlay)?.GetComponentInChildren<TutorialSetup>(true)
                    ?? throw entry.Error("tutorialOverlay", $"'{tutorialOverlay}' holds no tutorial set-up");
                setup.MainCameraTrasform = level.GetComponentInChildren<CameraControl>(true)!.transform;
            }

            // The start point's volume is added to the start object, so it stands where the cart stops.
            Vector3 startPoint = stored[1].GetPosition();
            start.transform.position = startPoint;
            var camMoveTo = start.transform.Find("CamMoveTo")!;
            var offset = CoasterCar.DEFAULT_CAM_OFFSET;
            camMoveTo.position = camera ?? new Vector3(startPoint.X + offset.X, startPoint.Y + offset.Y, offset.Z);
            camMoveTo.rotation = cameraRotation;

            // The intro flight starts from where the cart rolls in.
            Vector3 intro = stored[0].GetPosition();
            var cam = level.GetComponentInChildren<CameraControl>(true)!;
            cam.transform.SetPositionAndRotation(new Vector3(intro.X + offset.X, intro.Y + offset.Y, offset.Z), cam.defaultCameraRotation);
            control.Player?.transform.SetPositionAndRotation(intro, Quaternion.Identity);

            var groups = new HeartItemGroup?[hearts.Length];
            for (int i = 0; i < hearts.Length; i++)
            {
                var g = build.FindById(hearts[i])?.GetComponent<HeartItemGroup>();
                if (g is not null) g.heartLife ??= g.GetComponentInChildren<HeartLife>(true);
                groups[i] = g;
            }
            control.heartsControl!.heartItemGroups = groups;

            BuildHud(control);
            if (wheels && control.goldWheelControl is { } wheelControl)
                for (int i = 0; i < GoldWheelControl.NUM_WHEELS_PER_LEVEL; i++)
                    wheelControl.goldWheelPickupItems[i] = build.FindById(GoldWheelControl.GOLD_WHEEL_GROUP_PREFIX + i)?.GetComponentInChildren<GoldWheel>(true);

            var armed = new Trigger[triggers.Length];
            for (int i = 0; i < triggers.Length; i++)
            {
                var t = build.FindById(triggers[i])!.GetComponent<Trigger>()!;
                t.boxCollider ??= t.GetComponent<BoxCollider>();
                armed[i] = t;
            }
            control.SetEnemyTriggers(armed);

            var finish = build.FindById("ReachFinish")?.GetComponent<ReachFinish>();
            if (finish is not null)
            {
                finish.SetReferences(control.Player, cam);
                finish.popupUI = control.popupUI;
                finish.ratingPromptParent = level.transform.Find(LevelInterface.PROMPT_CANVAS);
                finish.ratingPromptPrefab = build.Host.Resources.Load<GameObject>(LevelContent.RATING_PROMPT);
            }
            var last = build.FindById("EndLastLevel")?.GetComponent<EndLastLevel>();
            if (last is not null)
            {
                last.fadeImage = control.blackScreenFade;
                if (endCamera is { } ec && last.camPosition is not null) last.camPosition.position = ec;
            }
        });
    }
}
