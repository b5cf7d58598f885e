/*
 * Turns a level's JSON into scene JSON in one pass, stopping at the first error. Expand parses the
 * text, rejects unknown top-level fields and hands the root to a Reader. Its Scene method appends
 * entries to one list and gathers the links between them in a set-up entry, added last. Tracks are
 * read first, because TrackPoint checks later positions against the names claimed so far. Small
 * helpers check fields before use and copy document elements into nodes for the output. A Reader
 * holds one file's state, so each Expand call makes its own.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Reads a level file (content/levels/NAME.json, described in content/levels/README.md) and writes
/// the scene it stands for: the shared level template, the tracks, markers, pickups, heart groups,
/// volumes, the finish, the end and the placed objects as scene entries, and a "levelSetup" entry
/// that wires the template to them once the tracks are measured. Every error names the file, the
/// object and the field.
/// </summary>
public static class LevelFile
{
    /// <summary>
    /// LevelContent registers its builders under these two paths, so both sides must keep using the
    /// constants.
    /// </summary>
    public const string CHECKPOINT_TEMPLATE = "Level/CheckPoint";
    public const string FINISH_TEMPLATE = "Level/FinishLine";
    public const string HEART_TEMPLATE = "Pickups/HeartLife";
    public const string TEMPLATE_ID = "level";
    public const string TUTORIAL_PANEL_ID = "StartLevelTutorialPanel";
    public const string TUTORIAL_OVERLAY_ID = "StartTutorialOverlay";

    /// <summary>
    /// A new top-level field must be listed here as well as read in Scene, or Expand rejects it.
    /// "comment" has to stay first, because the error text skips the first entry when it lists the
    /// accepted fields.
    /// </summary>
    static readonly string[] TopKeys = { "comment", "world", "seed", "tracks", "start", "checkpoints", "pickups", "hearts",
        "wheels", "cameraVolumes", "speedVolumes", "finish", "end", "triggers", "objects", "setPieces" };
    public const string WHEEL_TEMPLATE = "Pickups/GoldWheel";

    /// <summary>The scene file text for the level in <paramref name="json"/>; throws <see cref="SceneDataException"/> naming what is wrong.</summary>
    public static string Expand(string json, string fileName, IReadOnlyCollection<string>? sceneryKits = null)
    {
        JsonDocument doc;
        // A syntax error is rethrown as SceneDataException, with the file name in front, so
        // callers handle bad JSON and bad fields in the same way.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new SceneDataException($"{fileName}: not valid JSON - {e.Message}", e); }
        using (doc)
        {
            var r = new Reader(fileName);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new SceneDataException($"{fileName}: a level file is one object");
            // Unknown fields are errors and not ignored, so a misspelt "checkpoint" is reported
            // instead of giving a level without checkpoints.
            foreach (var p in root.EnumerateObject())
                if (Array.IndexOf(TopKeys, p.Name) < 0) throw r.Error("level", p.Name, $"is not a level field (it takes {string.Join(", ", TopKeys.Skip(1))})");
            return r.Scene(root, sceneryKits).ToJsonString();
        }
    }

    sealed class Reader(string file)
    {
        /// <summary>
        /// Entries collect here in output order, and become the "objects" array at the end of
        /// Scene.
        /// </summary>
        readonly JsonArray _objects = new();
        /// <summary>
        /// Names claimed so far, compared exactly, so "Main" and "main" are two names. It serves
        /// both to refuse duplicates and to check that a track exists.
        /// </summary>
        readonly HashSet<string> _names = new(StringComparer.Ordinal);

        public SceneDataException Error(string obj, string field, string message) => new($"{file}: object '{obj}' field '{field}': {message}");

        public JsonObject Scene(JsonElement root, IReadOnlyCollection<string>? kits)
        {
            var world = WorldOf(root);
            _objects.Add(new JsonObject { ["id"] = TEMPLATE_ID, ["template"] = LevelTemplate.PATH, ["name"] = "Level" });

            // This loop must run before anything that calls TrackPoint, since it puts the track
            // names into _names. A level without tracks is refused, as the start, finish and end
            // each need a point on one.
            var tracks = Require(root, "level", "tracks", JsonValueKind.Array);
            if (tracks.GetArrayLength() == 0) throw Error("level", "tracks", "a level needs at least one track");
            int i = 0;
            foreach (var t in tracks.EnumerateArray())
            {
                string obj = $"tracks[{i++}]";
                if (t.ValueKind != JsonValueKind.Object) throw Error(obj, "tracks", "each track is an object");
                if (!t.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(n.GetString()))
                    throw Error(obj, "name", "a track needs a name (the start, checkpoints and pickups find it by that name)");
                // The whole track object is copied, so its other fields reach the track entry
                // unchecked by this reader; "kind" is then set over whatever the file gave.
                var entry = Copy(t);
                entry["kind"] = "track";
                Claim(obj, "name", n.GetString()!);
                _objects.Add(entry);
            }

            var setup = new JsonObject { ["kind"] = "levelSetup", ["name"] = "LevelSetup" };
            var positions = new JsonArray();
            // Positions and markers run in step: index 0 is the intro start, index 1 the start,
            // and checkpoints follow from index 2. The first two have no object to mark them, so
            // nulls hold their places; without them each checkpoint's marker would sit two places
            // too early.
            var markers = new JsonArray { null, null };
            var start = Require(root, "level", "start", JsonValueKind.Object);
            Allow(start, "start", "intro", "at", "camera", "cameraRotation", "speed", "cameraTime", "tutorial", "tutorialPanel", "tutorialOverlay");
            positions.Add(TrackPoint(Require(start, "start", "intro", JsonValueKind.Object), "start.intro"));
            positions.Add(TrackPoint(Require(start, "start", "at", JsonValueKind.Object), "start.at"));
            // These values go to the set-up entry as written, without a type check here. The two
            // tutorial templates are left out of the list because AddTutorials makes objects of
            // them and stores ids, not paths.
            foreach (var key in new[] { "camera", "cameraRotation", "speed", "cameraTime", "tutorial" })
                if (start.TryGetProperty(key, out var v)) setup[key] = Node(v);
            AddTutorials(start, setup);

            if (root.TryGetProperty("checkpoints", out var cps))
            {
                i = 0;
                foreach (var cp in Array(cps, "level", "checkpoints"))
                {
                    string obj = $"checkpoints[{i}]";
                    var point = TrackPoint(cp, obj);
                    positions.Add(point);
                    // The number is the index in positions and markers, not in the file's list:
                    // checkpoints[0] becomes "CheckPoint2" and stands at index 2 in both arrays.
                    string name = "CheckPoint" + (i + 2);
                    Claim(obj, "name", name);
                    _objects.Add(Place(name, CHECKPOINT_TEMPLATE, point, 0f));
                    markers.Add(name);
                    i++;
                }
            }
            setup["positions"] = positions;
            setup["markers"] = markers;

            if (root.TryGetProperty("pickups", out var pickups))
            {
                i = 0;
                foreach (var p in Array(pickups, "level", "pickups"))
                {
                    string obj = $"pickups[{i++}]";
                    if (p.ValueKind != JsonValueKind.Object) throw Error(obj, "pickups", "each pickup entry is an object");
                    if (!p.TryGetProperty("template", out _)) throw Error(obj, "template", "is missing (the pickup's template, such as \"Pickups/Crystal\")");
                    // Fields beyond the template are passed through as they are. An entry without
                    // a name is named from its place in the list, so pickups[3] becomes
                    // "pickups_3".
                    var e = Copy(p);
                    e["kind"] = "place";
                    e["name"] ??= obj.Replace('[', '_').Replace("]", "", StringComparison.Ordinal);
                    _objects.Add(e);
                }
            }

            var hearts = new JsonArray();
            if (root.TryGetProperty("hearts", out var heartGroups))
            {
                i = 0;
                foreach (var h in Array(heartGroups, "level", "hearts"))
                {
                    string obj = $"hearts[{i}]";
                    Allow(h, obj, "track", "at", "height", "maxSkill", "template");
                    var point = TrackPoint(h, obj);
                    // The default of 5 equals the one in HeartItemGroup, where a group is removed
                    // if the player's skill is above its MaxSkill. With 5, a player of skill 5
                    // still gets the heart and one of skill 6 does not.
                    int maxSkill = h.TryGetProperty("maxSkill", out var ms) ? Whole(ms, obj, "maxSkill") : 5;
                    if (maxSkill is < 0 or > 10) throw Error(obj, "maxSkill", $"a skill is 0 to 10, got {maxSkill}");
                    string template = h.TryGetProperty("template", out var tp) ? Str(tp, obj, "template") : HEART_TEMPLATE;
                    string name = "HeartGroup" + i;
                    Claim(obj, "name", name);
                    // The group is an empty object on the track with the heart as its child, so
                    // removing the group takes the heart with it. It stands 2 units high unless
                    // the file says otherwise.
                    var group = Place(name, null, point, h.TryGetProperty("height", out var ht) ? Num(ht, obj, "height") : 2f);
                    group["components"] = new JsonArray { new JsonObject { ["type"] = nameof(HeartItemGroup), ["MaxSkill"] = maxSkill } };
                    group["children"] = new JsonArray { new JsonObject { ["template"] = template, ["name"] = "Heart" } };
                    _objects.Add(group);
                    // Names are listed in file order. HeartsControl matches collected flags to
                    // groups by index alone, so reordering groups in a level that players have
                    // saved can make a flag apply to another heart.
                    hearts.Add(name);
                    i++;
                }
            }
            setup["hearts"] = hearts;

            if (root.TryGetProperty("wheels", out var wheels))
            {
                // Leaving out "wheels" is allowed and leaves the set-up entry without its wheels
                // flag, but a list that is present must have the full count; an empty array is an
                // error.
                if (wheels.ValueKind != JsonValueKind.Array || wheels.GetArrayLength() != GoldWheelControl.NUM_WHEELS_PER_LEVEL)
                    throw Error("level", "wheels", $"a level hides exactly {GoldWheelControl.NUM_WHEELS_PER_LEVEL} golden wheels");
                i = 0;
                foreach (var w in wheels.EnumerateArray())
                {
                    string obj = $"wheels[{i}]";
                    Allow(w, obj, "track", "at", "height", "template");
                    var point = TrackPoint(w, obj);
                    string template = w.TryGetProperty("template", out var tp) ? Str(tp, obj, "template") : WHEEL_TEMPLATE;
                    // The wheel display finds wheel i under the object of this name.
                    string name = GoldWheelControl.GOLD_WHEEL_GROUP_PREFIX + i;
                    Claim(obj, "name", name);
                    var group = Place(name, null, point, w.TryGetProperty("height", out var ht) ? Num(ht, obj, "height") : 2f);
                    group["children"] = new JsonArray { new JsonObject { ["template"] = template, ["name"] = "GoldWheel" } };
                    _objects.Add(group);
                    i++;
                }
                setup["wheels"] = true;
            }

            Volumes(root, "cameraVolumes", (v, obj) =>
            {
                Allow(v, obj, "centre", "size", "offset", "time", "default", "name");
                // Only a literal true makes a default volume. That kind needs no offset, so it
                // returns before the Require below; with false, or any other value, an offset must
                // be given.
                bool isDefault = v.TryGetProperty("default", out var d) && d.ValueKind == JsonValueKind.True;
                float time = v.TryGetProperty("time", out var t) ? Num(t, obj, "time") : 1f;
                if (isDefault) return new JsonObject { ["type"] = nameof(CameraTriggerDefault), ["totalMoveTime"] = time };
                var offset = Require(v, obj, "offset", JsonValueKind.Array);
                return new JsonObject { ["type"] = nameof(CameraTrigger), ["newCameraOffset"] = Node(offset), ["totalMoveTime"] = time };
            });
            Volumes(root, "speedVolumes", (v, obj) =>
            {
                Allow(v, obj, "centre", "size", "name");
                return new JsonObject { ["type"] = nameof(CartSpeedControl) };
            });

            var finish = TrackPoint(Require(root, "level", "finish", JsonValueKind.Object), "finish");
            // LevelClearKeys finds the finish by this exact name to go on from the level-clear
            // sign. Claiming it stops a track or heart group, for example, from taking the same
            // name.
            Claim("finish", "name", "ReachFinish");
            _objects.Add(Place("ReachFinish", FINISH_TEMPLATE, finish, 0f));

            var end = Require(root, "level", "end", JsonValueKind.Object);
            Allow(end, "end", "track", "at", "last", "camera", "fadeOut");
            // Only a literal true picks the last level's ending, with its camera and fade;
            // anything else gives the plain EndLevel component. Either way the object gets the
            // same trigger box.
            bool last = end.TryGetProperty("last", out var lastEl) && lastEl.ValueKind == JsonValueKind.True;
            var endPlace = Place(last ? "EndLastLevel" : "EndLevel", null, TrackPoint(end, "end"), 0f);
            var endComponents = new JsonArray { new JsonObject { ["type"] = "BoxCollider", ["isTrigger"] = true, ["size"] = new JsonArray(1.5f, 12f, 8f) } };
            if (last)
            {
                var camera = Require(end, "end", "camera", JsonValueKind.Array);
                // EndLastLevel refers to this child by id for its camera target. The child is
                // written without a position; the camera value travels in the set-up entry as
                // "endCamera".
                endPlace["children"] = new JsonArray { new JsonObject { ["name"] = "CamPosition", ["id"] = "EndCamPosition" } };
                setup["endCamera"] = Node(camera);
                var c = new JsonObject { ["type"] = nameof(EndLastLevel), ["camPosition"] = new JsonObject { ["ref"] = "EndCamPosition" } };
                // When "fadeOut" is missing the field is not written, so the component keeps its
                // own default of 4 seconds.
                if (end.TryGetProperty("fadeOut", out var fo)) c["fadeOutDuration"] = Num(fo, "end", "fadeOut");
                endComponents.Add(c);
            }
            else endComponents.Add(new JsonObject { ["type"] = nameof(EndLevel) });
            endPlace["components"] = endComponents;
            _objects.Add(endPlace);

            var triggers = new JsonArray();
            if (root.TryGetProperty("triggers", out var trig))
            {
                i = 0;
                foreach (var t in Array(trig, "level", "triggers"))
                {
                    string obj = $"triggers[{i}]";
                    Allow(t, obj, "centre", "size", "wake", "name");
                    // A trigger without a name takes its index, so triggers[0] becomes
                    // "EnemyTrigger0". The name doubles as the id and is listed in the set-up
                    // entry, so it must be unique.
                    string name = t.TryGetProperty("name", out var tn) ? Str(tn, obj, "name") : "EnemyTrigger" + i;
                    Claim(obj, "name", name);
                    var wake = new JsonArray();
                    if (t.TryGetProperty("wake", out var w))
                        foreach (var x in Array(w, obj, "wake"))
                        {
                            if (x.ValueKind != JsonValueKind.Object) throw Error(obj, "wake", "each woken object is an object entry");
                            var child = Copy(x);
                            // Set after the copy, so it overrides an "active" value in the file.
                            child["active"] = false; // woken when the cart enters
                            wake.Add(child);
                        }
                    triggers.Add(name);
                    _objects.Add(new JsonObject
                    {
                        ["kind"] = "volume", ["name"] = name, ["id"] = name, ["tag"] = Constants.ENEMY_TRIGGER_TAG,
                        ["centre"] = Node(Require(t, obj, "centre", JsonValueKind.Array)), ["size"] = Node(Require(t, obj, "size", JsonValueKind.Array)),
                        ["components"] = new JsonArray { new JsonObject { ["type"] = nameof(Trigger) } },
                        ["children"] = wake,
                    });
                    i++;
                }
            }
            setup["triggers"] = triggers;

            // These entries are already in scene form and are copied without looking at their
            // fields or claiming their names.
            if (root.TryGetProperty("objects", out var objects))
                foreach (var o in Array(objects, "level", "objects"))
                {
                    if (o.ValueKind != JsonValueKind.Object) throw Error("level", "objects", "each placed object is an object entry");
                    _objects.Add(Copy(o));
                }

            string kit = world.ToString();
            int seed = root.TryGetProperty("seed", out var s) ? Whole(s, "level", "seed") : 0;
            // Scenery is written only if the caller lists a kit named after the world. With no
            // list, the default, or no such kit, the level expands without scenery and "setPieces"
            // is not read, though "seed" has still been checked.
            if (kits is not null && kits.Contains(kit))
            {
                var scenery = new JsonObject { ["kind"] = "scenery", ["name"] = kit + "Scenery", ["kit"] = kit, ["seed"] = seed };
                // The kit checks the pieces against its own names; errors then name "<World>Scenery".
                if (root.TryGetProperty("setPieces", out var pieces)) scenery["setPieces"] = Node(pieces);
                _objects.Add(scenery);
            }
            _objects.Add(new JsonObject { ["name"] = "World", ["components"] = new JsonArray { new JsonObject { ["type"] = nameof(LevelWorld), ["world"] = kit } } });
            // Added last, so it stands after the entries whose names and ids it lists.
            _objects.Add(setup);
            return new JsonObject { ["comment"] = "expanded from " + file, ["objects"] = _objects };
        }

        World WorldOf(JsonElement root)
        {
            var w = Require(root, "level", "world", JsonValueKind.String).GetString()!;
            // Parsing is case-sensitive, so "cave" fails. TryParse also accepts digits, which is
            // why IsDefined is needed: "7" parses but is no world. None is a defined value and so
            // has its own test.
            if (!Enum.TryParse<World>(w, false, out var world) || world == World.None || !Enum.IsDefined(world))
                throw Error("level", "world", $"'{w}' is not a world (Cave, MushroomForest, RatNest, Ruins, Lava)");
            return world;
        }

        void Volumes(JsonElement root, string key, Func<JsonElement, string, JsonObject> component)
        {
            if (!root.TryGetProperty(key, out var list)) return;
            int i = 0;
            foreach (var v in Array(list, "level", key))
            {
                string obj = $"{key}[{i++}]";
                // The callback must run before the name is read: it calls Allow, which reports an
                // entry that is not an object, whereas TryGetProperty on such an entry would throw
                // an exception that names neither file nor field.
                var c = component(v, obj);
                // An unnamed volume is named from its key and index, so cameraVolumes[0] becomes
                // "cameraVolumes_0".
                string name = v.TryGetProperty("name", out var n) ? Str(n, obj, "name") : obj.Replace('[', '_').Replace("]", "", StringComparison.Ordinal);
                _objects.Add(new JsonObject
                {
                    ["kind"] = "volume", ["name"] = name,
                    ["centre"] = Node(Require(v, obj, "centre", JsonValueKind.Array)), ["size"] = Node(Require(v, obj, "size", JsonValueKind.Array)),
                    ["components"] = new JsonArray { c },
                });
            }
        }

        JsonObject TrackPoint(JsonElement e, string obj)
        {
            // Checks the kind first because the lookups below work only on objects. Only the lower
            // end of the distance is tested here, since this reader does not measure tracks.
            if (e.ValueKind != JsonValueKind.Object) throw Error(obj, obj, "must be an object with \"track\" and \"at\"");
            string track = Str(Require(e, obj, "track", JsonValueKind.String), obj, "track");
            if (!_names.Contains(track)) throw Error(obj, "track", $"no track named '{track}' in this level");
            float at = Num(Require(e, obj, "at", JsonValueKind.Number), obj, "at");
            if (at < 0) throw Error(obj, "at", $"distances along a track start at 0, got {at.ToString(CultureInfo.InvariantCulture)}");
            // "owner" keeps the entry's name in the level file, such as "checkpoints[0]", with the
            // point in the set-up positions. Place copies only "track" and "at", so it does not
            // reach the placed object.
            return new JsonObject { ["track"] = track, ["at"] = at, ["owner"] = obj };
        }

        // The help panel shown at the start point sits on a canvas of its own, over the level; the
        // overlay rides in front of the camera. The level set-up step wires both to the level start.
        void AddTutorials(JsonElement start, JsonObject setup)
        {
            if (start.TryGetProperty("tutorialPanel", out var panel))
            {
                // The path is checked before the id is claimed or an object added. The set-up
                // entry then gets the fixed id, not the path, because it refers to the object made
                // here.
                string path = TemplatePath(panel, "tutorialPanel");
                Claim("start", "tutorialPanel", TUTORIAL_PANEL_ID);
                _objects.Add(new JsonObject
                {
                    ["name"] = "TutorialCanvas",
                    ["components"] = new JsonArray
                    {
                        new JsonObject { ["type"] = "RectTransform" },
                        new JsonObject { ["type"] = "Canvas", ["referenceResolution"] = new JsonArray(1280, 720) },
                    },
                    ["children"] = new JsonArray { new JsonObject { ["id"] = TUTORIAL_PANEL_ID, ["name"] = "StartLevelTutorial", ["template"] = path } },
                });
                setup["tutorialPanel"] = TUTORIAL_PANEL_ID;
            }
            if (start.TryGetProperty("tutorialOverlay", out var overlay))
            {
                string path = TemplatePath(overlay, "tutorialOverlay");
                Claim("start", "tutorialOverlay", TUTORIAL_OVERLAY_ID);
                _objects.Add(new JsonObject { ["id"] = TUTORIAL_OVERLAY_ID, ["name"] = "TutorialOverlay", ["template"] = path });
                setup["tutorialOverlay"] = TUTORIAL_OVERLAY_ID;
            }
        }

        string TemplatePath(JsonElement v, string field)
        {
            // Only the form is checked: a non-blank string. Whether a template exists under that
            // path is not tested here.
            if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
                throw Error("start", field, "must name a template, for example \"Front/StartLevelTutorial\"");
            return v.GetString()!;
        }

        static JsonObject Place(string name, string? template, JsonObject point, float height)
        {
            // A JsonNode can have only one parent, and these two already belong to the point,
            // which may itself be in the positions array. Adding them without DeepClone would
            // throw.
            var o = new JsonObject { ["kind"] = "place", ["name"] = name, ["id"] = name, ["track"] = point["track"]!.DeepClone(), ["at"] = point["at"]!.DeepClone() };
            // Groups and the end object pass null and are placed without a template; a height of 0
            // is left out of the entry.
            if (template is not null) o["template"] = template;
            if (height != 0f) o["height"] = height;
            return o;
        }

        void Claim(string obj, string field, string name)
        {
            // Add returns false for a name already present, so one call both tests and records it.
            if (!_names.Add(name)) throw Error(obj, field, $"the name '{name}' is used twice in this level");
        }

        JsonElement Require(JsonElement e, string obj, string field, JsonValueKind kind)
        {
            // A field set to null counts as present and fails on its kind instead, giving
            // "expected a string, got null" and not "is missing".
            if (!e.TryGetProperty(field, out var v)) throw Error(obj, field, "is missing");
            if (v.ValueKind != kind && !(kind == JsonValueKind.True && v.ValueKind == JsonValueKind.False))
                throw Error(obj, field, $"expected {KindName(kind)}, got {v.ValueKind.ToString().ToLowerInvariant()}");
            return v;
        }

        void Allow(JsonElement e, string obj, params string[] fields)
        {
            // Callers rely on this test before they look up optional fields, since TryGetProperty
            // throws on anything but an object. "comment" is accepted in each object checked here,
            // and is not in the list the error shows.
            if (e.ValueKind != JsonValueKind.Object) throw Error(obj, obj, "must be an object");
            foreach (var p in e.EnumerateObject())
                if (p.Name != "comment" && System.Array.IndexOf(fields, p.Name) < 0)
                    throw Error(obj, p.Name, $"is not a field here (it takes {string.Join(", ", fields)})");
        }

        JsonElement.ArrayEnumerator Array(JsonElement e, string obj, string field)
        {
            // Inside Reader the name Array means this method, which is why Allow writes
            // System.Array in full. The kind is checked at the call, before the caller's loop
            // begins.
            if (e.ValueKind != JsonValueKind.Array) throw Error(obj, field, $"expected an array, got {e.ValueKind.ToString().ToLowerInvariant()}");
            return e.EnumerateArray();
        }

        string Str(JsonElement e, string obj, string field)
            => e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(obj, field, $"expected a string, got {e.ValueKind.ToString().ToLowerInvariant()}");

        float Num(JsonElement e, string obj, string field)
        {
            if (e.ValueKind != JsonValueKind.Number) throw Error(obj, field, $"expected a number, got {e.ValueKind.ToString().ToLowerInvariant()}");
            double d = e.GetDouble();
            // Values must lie strictly between -10,000,000 and 10,000,000. Whole numbers in that
            // range are exact in a float, so Whole can go through here without losing digits.
            return double.IsFinite(d) && Math.Abs(d) < 1e7 ? (float)d : throw Error(obj, field, $"{e.GetRawText()} is out of range");
        }

        int Whole(JsonElement e, string obj, string field)
        {
            float f = Num(e, obj, field);
            // Judged by value and not by spelling: 2.0 gives 2, while 2.5 is an error. The limit
            // in Num keeps the cast within the range of int, and so also bounds the seed.
            return f == MathF.Floor(f) ? (int)f : throw Error(obj, field, $"expected a whole number, got {e.GetRawText()}");
        }

        static string KindName(JsonValueKind k) => k switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.String => "a string",
            JsonValueKind.Number => "a number",
            _ => k.ToString().ToLowerInvariant(),
        };

        /// <summary>
        /// Reparsing the raw text gives a fresh node with no parent, which can be changed and added
        /// to the output. Anything but an object would become an empty object, so callers check the
        /// kind first to report it.
        /// </summary>
        static JsonObject Copy(JsonElement e) => JsonNode.Parse(e.GetRawText()) as JsonObject ?? new JsonObject();
        static JsonNode? Node(JsonElement e) => JsonNode.Parse(e.GetRawText());
    }
}
