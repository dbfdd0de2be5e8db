/*
 * Builds a canvas with 300 text rows under a scroll view, then replays one scripted gesture eight
 * times through the engine's Input: press, drag, release and coast, wheel. Run sets the input and
 * calls Measure after each change; Measure steps the world and files the frame's time in one of
 * two lists, with or without rendering. Report sorts each list at the end and prints its median
 * and p90.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosts;
using Engine.Rendering;
using Engine.UI;

/// <summary>Frame cost of a 300-row text list in a scroll view (column layout, size fitter, clipped viewport) while it scrolls.</summary>
public static class ScrollViewBench
{
    public static void Run()
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.Canvas("Canvas");
        var view = UIFactory.ScrollView("View", canvas.transform);
        view.gameObject.Place(Vector2.zero, new Vector2(800, 900));
        for (int i = 0; i < 300; i++)
        {
            var t = UIFactory.Node("Row " + i, view.content!).AddComponent<Text>();
            t.text = "Row " + i.ToString(CultureInfo.InvariantCulture) + ": some words to lay out";
            t.fontSize = 32;
        }
        host.Step(5);

        var backend = new CountingBackend();
        var stepOnly = new List<double>();
        var withDraw = new List<double>();
        var centre = new Vector2(960, 540);
        // A round is 1 + 40 + 60 + 40 = 141 frames. That is odd, so a given moment of the gesture
        // lands in the other list in the next round. The six rounds kept give 846 frames, 423 a
        // list.
        for (int round = 0; round < 8; round++)
        {
            if (round == 2) { stepOnly.Clear(); withDraw.Clear(); } // the first rounds warm up the JIT
            // Drag up for a while, let go and coast, then wheel back down.
            Input.SetMousePosition(centre);
            Input.SetMouseButton(0, true);
            Measure(stepOnly, withDraw, backend, 1);
            for (int i = 0; i < 40; i++)
            {
                Input.SetMousePosition(centre + new Vector2(0, 12 * (i + 1)));
                Measure(stepOnly, withDraw, backend, 1);
            }
            Input.SetMouseButton(0, false);
            Measure(stepOnly, withDraw, backend, 60);
            for (int i = 0; i < 40; i++)
            {
                Input.AddScroll(new Vector2(0, 2));
                Measure(stepOnly, withDraw, backend, 1);
            }
        }
        Report("scroll view 300 rows, step", stepOnly);
        Report("scroll view 300 rows, step + draw list", withDraw);
    }

    static void Measure(List<double> stepOnly, List<double> withDraw, CountingBackend backend, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Alternate so both kinds see the same mix of dragging, coasting and wheeling.
            bool draw = (stepOnly.Count + withDraw.Count) % 2 == 1;
            var sw = Stopwatch.StartNew();
            if (draw) World.Step(1f / 60f, () => UIRenderer.Render(backend));
            else World.Step(1f / 60f);
            sw.Stop();
            (draw ? withDraw : stepOnly).Add(sw.Elapsed.TotalMilliseconds);
            // Emptied after the watch has stopped, so the clearing stays out of the sample.
            backend.Clear();
        }
    }

    static void Report(string name, List<double> ms)
    {
        ms.Sort();
        // With 423 samples the median is index 211 and p90 is index (int)380.7 = 380. Both need
        // the sort above, and an empty list would throw here.
        double median = ms[ms.Count / 2], p90 = ms[(int)(ms.Count * 0.9)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: median {median:F3} ms, p90 {p90:F3} ms per frame ({ms.Count} frames)"));
    }
}
