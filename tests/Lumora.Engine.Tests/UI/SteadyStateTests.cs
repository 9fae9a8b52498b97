/*
 * Holds the interface to zero managed allocations once it has warmed up. Each test defines a Play
 * function that builds a fresh host, runs unmeasured frames, then returns the bytes its measured
 * part allocated on this thread. Play runs twice and the smaller result must be 0, so one-time
 * runtime work in the first play is forgiven while a repeated allocation is not. The class belongs
 * to the collection that runs alone, because parallel tests can disturb the count.
 */
using System.Numerics;
using Lumora.Engine.Charts;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

[Collection(AloneCollection.Name)]
public class SteadyStateTests
{
    [Fact]
    public void A_busy_screen_lays_out_routes_and_draws_without_allocating()
    {
        long Play()
        {
            LineChart chart = null!;
            InputField field = null!;
            using var host = UiHost.Start(s =>
            {
                var canvas = UiFactory.Canvas(s);
                var panel = UiFactory.Panel(canvas.Transform, "Panel").At(20, 20, 900, 680);
                var column = panel.GameObject.AddComponent<VerticalLayoutGroup>();
                column.Padding = new Padding(16);
                column.Spacing = 8;
                // Children keep their own heights instead of sharing out the spare room, which
                // lets the chart's final height be checked as exactly 200.
                column.ChildForceExpandHeight = false;
                UiFactory.Text(panel.Transform, "Title", "Sensors and the live score", 28);
                UiFactory.Button(panel.Transform, "Start", "Start");
                UiFactory.Dropdown(panel.Transform, "Ports", ["COM1", "COM2"]);
                field = UiFactory.InputField(panel.Transform, "Multiplier", "0.3", "", InputContentType.DecimalNumber);
                UiFactory.Slider(panel.Transform, "Volume", 0, 1, 0.5f);
                UiFactory.Switch(panel.Transform, "Sound", true);
                var list = UiFactory.ScrollView(panel.Transform, "List");
                list.GetComponent<LayoutElement>()!.MinHeight = 150;
                list.GetComponent<LayoutElement>()!.PreferredHeight = 150;
                for (int i = 0; i < 20; i++) UiFactory.Button(list.Content!.Transform, "Item" + i, "Item " + i);
                chart = UiFactory.LineChart(panel.Transform, "Graph");
                chart.AddCategory("POINTS", Color.Green);
                chart.GetComponent<LayoutElement>()!.MinHeight = 200;
                chart.GetComponent<LayoutElement>()!.PreferredHeight = 200;
                var bars = UiFactory.BarChart(canvas.Transform, "Bars").At(940, 20, 320, 300);
                bars.AddCategory("Points", Color.White);
                bars.AddGroup("User 1 ");
                bars.SetValue("Points", "User 1 ", 3);
            });
            var t = new DateTime(2024, 1, 1);
            int n = 0;
            void Frame()
            {
                // The counter is shared with Burst, so times keep rising by 0.05 s across warm-up
                // and measurement and never step back.
                chart.AddPoint("POINTS", t.AddSeconds(0.05 * n), n % 3 * 0.25, 1f);
                n++;
                host.RunFrame();
            }
            // The click gives the field focus, and the pointer then rests over the panel, so the
            // measured work includes a focused input and a pointer above real elements.
            host.ClickAt(field.RectTransform.CanvasRect.Center.X, field.RectTransform.CanvasRect.Center.Y);
            host.Input.PointerPosition = new Vector2(300, 300);
            for (int i = 0; i < 400; i++) Frame();

            var ui = host.Engine.Ui;
            // Between frames the view stands still while points pile up; one burst unmeasured lets the
            // chart's buffers reach the size such a burst needs.
            void Burst()
            {
                for (int i = 0; i < 200; i++)
                {
                    chart.AddPoint("POINTS", t.AddSeconds(0.05 * n), n % 3 * 0.25, 1f);
                    n++;
                    ui.ProcessInput();
                    ui.Draw(host.Renderer);
                }
            }
            Burst();
            // Ordinary frames follow the trial burst, so the measured one starts from a running
            // view again.
            for (int i = 0; i < 30; i++) Frame();
            // The delegate is created before During takes its first reading, so it isn't counted.
            long bytes = Allocated.During(() => Burst());
            Assert.True(field.IsFocused);
            // Guards against a zero earned by drawing nothing: the chart must have its full
            // height, and the mesh count, which adds up over the 200 draws because no new frame
            // begins, must exceed 3000, or 15 a draw.
            Assert.True(chart.RectTransform.CanvasRect.Height == 200 && host.Renderer.MeshesThisFrame > 15 * 200, $"{chart.RectTransform.CanvasRect} {host.Renderer.MeshesThisFrame}");
            return bytes;
        }
        Assert.Equal(0, Allocated.InEachPlay(Play));
    }

    [Fact]
    public void A_turning_spinner_allocates_nothing_even_on_its_first_turn_after_full_layouts()
    {
        long Play()
        {
            RectTransform spinner = null!;
            UiText status = null!;
            using var host = UiHost.Start(s =>
            {
                var canvas = UiFactory.Canvas(s);
                var column = UiFactory.Element(canvas.Transform, "Column").PlaceTopLeft(0, 0, 400, 400);
                column.GameObject.AddComponent<VerticalLayoutGroup>();
                status = UiFactory.Text(column.Transform, "Status", "a");
                // The spinner sits on the canvas, outside the column, so turning it changes
                // nothing the layout group arranges.
                spinner = UiFactory.Image(canvas.Transform, "Spinner", Color.White).At(500, 100, 40, 40).RectTransform;
            });
            float angle = 0;
            void Turn() { angle += 3; spinner.Transform.LocalEulerAngles = new Vector3(0, 0, angle); host.RunFrame(); }
            // Only full layouts at first (a text in a group changing each frame), as while a screen builds.
            string[] texts = ["a", "a\nb"];
            // The two texts differ in line count, so each swap changes the height the column must
            // arrange. The spinner isn't turned here, which makes the first measured turn the
            // first one this host sees.
            for (int i = 0; i < 20; i++) { status.Text = texts[i % 2]; host.RunFrame(); }
            long bytes = Allocated.During(() => { for (int i = 0; i < 10; i++) Turn(); });
            return bytes;
        }
        Assert.Equal(0, Allocated.InEachPlay(Play));
    }
}
