/*
 * Checks that an on-screen debug message and a frame counter, built together from one template,
 * cause no allocations in steady use.
 */
using Engine.Core;
using Engine.Harness;
using Framework.Tests.Fixtures;
using Framework.Utils.Debug;

namespace Framework.Tests.Utils.Debug;

public sealed class DiagnosticsAllocationTests
{
    [Fact]
    public void A_steady_display_and_a_running_counter_allocate_nothing_per_frame()
    {
        using var h = new Harness();
        Templates.FromJson("Diagnostics", """
            {"components":[{"$type":"DebugDisplay","_text":{"$ref":"text"}},{"$type":"FPSCounter","IsEnabled":true,"MeasurePeriod":0.125,"Output":{"$ref":"fps"} }],
             "children":[{"name":"Text","id":"text","components":[{"$type":"UIRect"},{"$type":"Label"}]},
                         {"name":"Fps","id":"fps","components":[{"$type":"UIRect"},{"$type":"Label"}]}]}
            """).Instantiate();
        DebugDisplay.Show("steady", 1000f);
        // Frames of an exact binary length, so every period holds the same count and the label's text repeats.
        Allocations.AssertSteadyUseAllocatesNothing(() => h.Step(1, 0.03125f));
    }
}
