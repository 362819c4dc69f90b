/*
 * Saves simulation settings to JSON and reads them back, then reads a hand-written fragment to
 * show which input the parser tolerates.
 */
using Kestrel.Platform.AR;
using Kestrel.Platform.Desktop.Simulation;

namespace Kestrel.Platform.Desktop.Tests.Simulation;

public class SimulationSettingsTests
{
    [Fact]
    public void Round_trips_through_json_with_names_for_states_and_defaults_for_missing_fields()
    {
        var s = new SimulationSettings { Availability = ARSessionState.NeedsInstall, FaceTracking = false, MaxLinearSpeed = 3.5f, ScanColumns = 7, PrintImageName = "box" };
        var json = s.ToJson();
        // The state must be written by name, so a saved file does not depend on the enum's numeric
        // order.
        Assert.Contains("\"NeedsInstall\"", json);
        var back = SimulationSettings.FromJson(json);
        Assert.Equal(ARSessionState.NeedsInstall, back.Availability);
        Assert.False(back.FaceTracking);
        Assert.Equal(3.5f, back.MaxLinearSpeed);
        Assert.Equal(7, back.ScanColumns);
        Assert.Equal("box", back.PrintImageName);

        // The fragment holds both a trailing comma and a line comment, which strict JSON forbids,
        // so the parser has to accept both.
        var partial = SimulationSettings.FromJson("{ \"CameraSwitchSeconds\": 1.25, // slow phone\n }");
        Assert.Equal(1.25f, partial.CameraSwitchSeconds);
        Assert.Equal(new SimulationSettings().ImageMaxDistance, partial.ImageMaxDistance);
    }
}
