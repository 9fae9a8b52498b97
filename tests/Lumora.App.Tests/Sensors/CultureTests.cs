using Lumora.Scenes;
using Lumora.Engine.UI;

namespace Lumora.App.Tests.Sensors;

/// <summary>
/// The program's own numbers and dates on desktops whose culture writes numbers or years differently:
/// a decimal comma (French, Swedish, Russian), the Arabic decimal sign (Arabic, Persian), the Buddhist
/// calendar (Thai). Each case runs the real paths: a loopback tool, the simulation, the panel's field,
/// the sample log on disk.
/// </summary>
public sealed class CultureTests : SensorTest
{
    const string FourValues = "[\"98.5\",\"1\",\"0\",\"2\"]";

    [Theory]
    [InlineData("fr-FR")]
    [InlineData("sv-SE")]
    [InlineData("ru-RU")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    [InlineData("th-TH")]
    public void Tool_values_simulation_multiplier_and_sample_log_read_the_same_in_every_culture(string culture)
    {
        using var _ = Culture(culture);
        using var tool = new FakeTool(FourValues);
        WriteSettings(s => { s.TcpHost = "127.0.0.1"; s.TcpPort = tool.Port; });
        var m = Boot();

        var field = Host.Get<InputField>(SensorPanelNames.InputPointsMultiplier + "/" + SensorPanelNames.MultiplierField);
        Assert.Equal("0.3", field.Text);
        field.Text = "0,5";
        Host.RunFrame();
        Assert.Equal(0.5, P.inputPointsMultiplier);

        // The socket source opens a sample log; eleven lines publish its first row.
        m.ToogleSocket();
        Assert.True(FramesUntil(() => P.Ratio == 98.5 && P.TownPavement == 2 && P.InputIndex >= 12), "no values came over the link");
        m.ToogleSocket();
        LoggerManager.Instance!.CloseLogFile();

        var log = Path.Combine(Host.DataPath, "GAME_2026-12-20--03_04_05.csv");
        Assert.True(File.Exists(log), string.Join(", ", Directory.GetFiles(Host.DataPath)));
        var rows = File.ReadAllLines(log).Skip(1).ToArray();
        Assert.NotEmpty(rows);
        Assert.All(rows, row =>
        {
            var cells = row.Split(',');
            Assert.Equal(12, cells.Length);
            Assert.Equal("2026/12/20 03:04:05.000", cells[0]);
            Assert.Equal("98.5", cells[5]);
        });

        // The simulation's lines are read back by the parser: its first value arrives as written.
        m.ToogleSimulation();
        Assert.True(FramesUntil(() => P.Ratio == 94.12413), $"the simulation's first line did not read: ratio {P.Ratio}");
        Host.RunSeconds(0.5);
        Assert.Contains(P.Ratio, P.BioeraArray.Skip(8).Take(4));
    }
}
