using System.Text.Json.Nodes;

namespace Kestrel.App.Soak;

/// <summary>
/// The script a soak run plays: N cycles of the carving experience, each one a scan of a sample
/// drawing, a photo and a video in the rear view, on the face and in mid-air, then the content
/// unloaded and loaded again. A cycle ends where the next one starts: on the launch screen.
/// </summary>
public static class SoakScript
{
    /// <summary>The gallery line of a saved photo or video ("Gallery: saved NAME.png in ALBUM").</summary>
    public const string PhotoSaved = ".png in";
    public const string VideoSaved = ".mp4 in";

    /// <summary>Seconds the capture button is held for each video.</summary>
    public const double VideoSeconds = 2.0;

    /// <summary>Photos and videos each cycle makes: one of each in the rear view, the selfie and mid-air.</summary>
    public const int PhotosPerCycle = 3, VideosPerCycle = 3;

    /// <summary>
    /// What a soak can cycle through: the two experiences, and "rear", the carving experience
    /// held in its rear capture: each cycle is a minute with a photo every 10 s and one 5 s video.
    /// </summary>
    public static readonly IReadOnlyList<string> Experiences = ["carving", "dogs", Rear];

    public const string Rear = "rear";

    /// <summary>The seconds between photos in the rear capture cycle, and the length of its video.</summary>
    public const double RearPhotoSeconds = 10, RearVideoSeconds = 5;

    /// <summary>The experience the app runs for a soak of this kind.</summary>
    public static string AppExperience(string soak) => soak == Rear ? "carving" : soak;

    /// <summary>
    /// The screenshot each cycle ends with; its step's log line ("Script: step N (screenshot
    /// "…cycle-end-K.png")") tells the soak a cycle is complete and nothing is being recorded.
    /// </summary>
    public const string CycleEndMarker = "cycle-end-";

    public static JsonArray Build(int cycles, string experience = "carving", string? screenshotDir = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cycles, 1);
        var steps = new JsonArray();
        for (int c = 0; c < cycles; c++)
        {
            if (experience == "dogs") DogCycle(steps, c);
            else if (experience == Rear) RearCycle(steps, c);
            else Cycle(steps, c);
            string shot = CycleEndMarker + (c + 1) + ".png";
            steps.Add(new JsonObject { ["do"] = "screenshot", ["file"] = screenshotDir is null ? shot : Path.Combine(screenshotDir, shot) });
        }
        return steps;
    }

    /// <summary>
    /// One cycle of the dog experience: a dog chosen on the box and placed on the floor, a photo and a
    /// video of it, a photo and a video in the selfie view, then a rescan of the box.
    /// </summary>
    private static void DogCycle(JsonArray s, int cycle)
    {
        s.Add(Place([0, 1.4f, 0], [0, 0.3f, 1.2f]));
        if (cycle == 0)
        {
            // The first time, the tutorial: look around, then its three cards.
            s.Add(WaitLog("LocalizationManager: showing", 30));
            s.Add(Wait(1));
            s.Add(Move([0.25f, 0, 0], 1));
            s.Add(Move([-0.25f, 0, 0], 1));
            s.Add(WaitState("tutorial", 30));
            for (int card = 0; card < 3; card++)
            {
                s.Add(Wait(0.8));
                s.Add(TapNode("Tutorial Button"));
            }
            s.Add(WaitState("scanning", 10));
        }
        s.Add(WaitState("selecting", 30));
        s.Add(Wait(1));
        s.Add(Move([0, -0.2f, 0.55f], 1));
        s.Add(Wait(0.3));
        s.Add(TapNode(cycle % 2 == 0 ? "Dog Barkley" : "Dog Luna"));
        s.Add(WaitState("viewing", 10));
        s.Add(Wait(1));
        s.Add(Move([0, 0.2f, -0.8f], 1));
        s.Add(WaitState("interacting", 15));
        s.Add(WaitLog("DogPlaneAnchorManager: dog placed", 15));
        s.Add(Wait(1.5));
        Captures(s);
        s.Add(TapNode("Selfie Button"));
        s.Add(WaitState("selfie", 10));
        s.Add(Wait(2.8));
        Captures(s);
        s.Add(TapNode("Selfie Back Button"));
        s.Add(WaitState("interacting", 10));
        s.Add(Wait(1));
        s.Add(TapNode("Interact Rescan Button"));
        s.Add(WaitState("scanning", 10));
        s.Add(Wait(0.8));
    }

    /// <summary>Photos and videos a cycle of the experience makes.</summary>
    public static (int Photos, int Videos) MediaPerCycle(string experience) => experience switch
    {
        "dogs" => (2, 2),
        Rear => (6, 1),
        _ => (PhotosPerCycle, VideosPerCycle),
    };

    /// <summary>
    /// One minute in the rear capture: a photo, a 5 s video right after it, then a photo every
    /// 10 s. The first cycle scans its way there; the pumpkin then stays where it rose.
    /// </summary>
    private static void RearCycle(JsonArray s, int cycle)
    {
        // A moment at the start of the cycle: the soak stops the app at a cycle's end, and that
        // stop must land here, not on a capture.
        const double atStart = 0.5;
        if (cycle == 0) ToRearCapture(s, 0);
        else s.Add(Wait(atStart));
        // The photo's own frame and the wait for its gallery line are part of the 10 s.
        const double afterPhoto = RearPhotoSeconds - 0.2;
        s.Add(TapNode("Capture Button"));
        s.Add(WaitLog(PhotoSaved, 20));
        s.Add(Wait(1.3));
        s.Add(new JsonObject { ["do"] = "holdNode", ["name"] = "Capture Button", ["seconds"] = RearVideoSeconds });
        s.Add(WaitLog(VideoSaved, 60));
        s.Add(Wait(Math.Max(0.5, RearPhotoSeconds - 1.3 - RearVideoSeconds - 0.2)));
        for (int photo = 1; photo < 6; photo++)
        {
            s.Add(TapNode("Capture Button"));
            s.Add(WaitLog(PhotoSaved, 20));
            if (photo < 5) s.Add(Wait(afterPhoto));
        }
        // The cycle's end screenshot follows; the next photo is a cycle away.
        s.Add(Wait(afterPhoto - atStart - 0.3));
    }

    private static void Cycle(JsonArray s, int cycle)
    {
        ToRearCapture(s, cycle % 4, waitForLaunch: cycle == 0);
        Captures(s);
        AfterRearCapture(s);
    }

    /// <summary>From the launch screen through the scan to the risen pumpkin in the rear view.</summary>
    /// <remarks>State waits match log lines in order: later cycles are already on the launch screen, waited for at the end of the one before.</remarks>
    public static void ToRearCapture(JsonArray s, int sample, bool waitForLaunch = true)
    {
        // The phone back where it starts, a different sample face each time.
        s.Add(Place([0, 1.4f, 0], [0, 0.3f, 1.2f]));
        s.Add(new JsonObject { ["do"] = "drawing", ["sample"] = sample });
        if (waitForLaunch) s.Add(WaitState("Launch", 20));
        s.Add(Wait(0.5));
        s.Add(TapNode("Start Button"));

        // Scan: look around until the session tracks, then hold the phone square over the drawing.
        s.Add(WaitState("ScanSessionCheck", 10));
        s.Add(Move([0.25f, 0, 0], 1));
        s.Add(Move([-0.25f, 0, 0], 1));
        s.Add(WaitState("PointCloudCheck", 30));
        s.Add(Orbit(25, 1.5));
        s.Add(Orbit(-25, 1.5));
        s.Add(WaitState("ImageActivation", 30));
        s.Add(WaitState("Scan", 10));
        s.Add(Place([0.05f, 1.0f, 1.18f], [0.05f, 0.3f, 1.2f]));
        s.Add(Wait(1));
        s.Add(WaitState("ScanCheck", 30));
        s.Add(Wait(2.5));
        s.Add(TapNode("Confirm"));
        s.Add(WaitState("ImageAnchor", 10));
        s.Add(Place([0, 0.95f, 0.55f], [0, 0.3f, 1.2f]));
        s.Add(WaitState("Spawn", 30));
        s.Add(WaitState("RearCapture", 40));
        s.Add(Wait(0.5));
    }

    private static void AfterRearCapture(JsonArray s)
    {
        // On the face.
        s.Add(TapNode("Camera Switch Button"));
        s.Add(WaitState("FaceAnchor", 10));
        s.Add(WaitState("SelfieCapture", 20));
        s.Add(Wait(1));
        Captures(s);

        // In mid-air.
        s.Add(TapNode("Camera Switch Button"));
        s.Add(WaitState("AirSessionCheck", 10));
        s.Add(Move([0.2f, 0, 0], 1));
        s.Add(Move([-0.2f, 0, 0], 1));
        s.Add(WaitState("AirPointCloudCheck", 20));
        s.Add(Orbit(20, 1.5));
        s.Add(Orbit(-20, 1.5));
        s.Add(WaitState("AirAnchor", 30));
        s.Add(new JsonObject { ["do"] = "tap", ["at"] = Array([360, 700]) });
        s.Add(WaitState("AirSpawnCheck", 10));
        s.Add(WaitState("RearCapture", 20));
        s.Add(Wait(1));
        Captures(s);

        // Unload and load again.
        s.Add(TapNode("Unload Button"));
        s.Add(WaitLog("Destroying: PumpkinSetup", 10));
        s.Add(TapNode("Load Button"));
        s.Add(WaitState("Launch", 20));
    }

    /// <summary>A photo, then a video, each waited for until the gallery has it.</summary>
    /// <remarks>The pauses outlast the dog's capture button, which locks for a second after each release.</remarks>
    public static void Captures(JsonArray s)
    {
        s.Add(TapNode("Capture Button"));
        s.Add(WaitLog(PhotoSaved, 20));
        s.Add(Wait(1.3));
        s.Add(new JsonObject { ["do"] = "holdNode", ["name"] = "Capture Button", ["seconds"] = VideoSeconds });
        s.Add(WaitLog(VideoSaved, 60));
        s.Add(Wait(1.3));
    }

    private static JsonObject Place(float[] position, float[] lookAt) =>
        new() { ["do"] = "place", ["position"] = Array(position), ["lookAt"] = Array(lookAt) };

    private static JsonObject Move(float[] by, double seconds) => new() { ["do"] = "move", ["by"] = Array(by), ["seconds"] = seconds };

    private static JsonObject Orbit(double degrees, double seconds) =>
        new() { ["do"] = "orbit", ["around"] = Array([0, 0.3f, 1.2f]), ["degrees"] = degrees, ["seconds"] = seconds };

    public static JsonObject Wait(double seconds) => new() { ["do"] = "wait", ["seconds"] = seconds };

    private static JsonObject WaitState(string state, double timeout) => new() { ["do"] = "waitState", ["state"] = state, ["timeout"] = timeout };

    public static JsonObject WaitLog(string text, double timeout) => new() { ["do"] = "waitLog", ["contains"] = text, ["timeout"] = timeout };

    public static JsonObject TapNode(string name) => new() { ["do"] = "tapNode", ["name"] = name };

    private static JsonArray Array(float[] values)
    {
        var a = new JsonArray();
        foreach (var v in values) a.Add(Math.Round((double)v, 4));
        return a;
    }
}
