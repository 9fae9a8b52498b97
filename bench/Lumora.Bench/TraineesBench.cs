/*
 * Makes a temporary data folder with three trainees and invented session logs, then photographs
 * two screens at two window sizes. Run settles the arguments, points DataFolder.Path at the new
 * folder and fills it before Screenshots.Take starts pulling shots, so the first window already
 * finds complete records. Shots is lazy and sets up each run as it is asked for. Each shot puts a
 * Demo into its scene, and the state string decides both the starting scene and the steps Demo
 * plays before the picture.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Lumora.Engine;
using Lumora.History;
using Lumora.Scenes;

namespace Lumora.Bench;

/// <summary>
/// Screenshots of the trainees in a data folder of three, each with a few sessions of their own: the
/// sensor panel with its trainee sheet open (a refused name and its reason shown) and the overview of
/// all trainees, each at 1280x720 and 720x1280.
/// </summary>
public static class TraineesBench
{
    public const string Usage = "  trainees shots DIR [STATE...]     screenshots of the trainee sheet and the overview at 1280x720 and 720x1280: switch, overview";

    static readonly string[] ShotStates = ["switch", "overview"];

    public static int Run(string[] args)
    {
        // Past this check the first argument is "shots", so slicing it off below cannot fail on an
        // empty array.
        if (Screenshots.ShotsOnly(args, Usage) is { } refused) return refused;
        if (Screenshots.Arguments(args[1..], Usage, "trainees-shots", ShotStates, out var folder, out var states) is { } code) return code;
        // FreshFolder deletes a folder of the same name, so the process id keeps two benches
        // running at once from wiping each other's records.
        var data = MissionShots.FreshFolder("lumora-trainees-shots-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        DataFolder.Path = data;
        Fill(data);
        // The display is 1280 square because the same one serves both the wide and the tall
        // window.
        return Screenshots.Take(Path.GetFullPath(folder), Shots(states), 1280, 1280);
    }

    static IEnumerable<Shot> Shots(string[] states)
    {
        foreach (var (w, h) in new[] { (1280, 720), (720, 1280) })
            foreach (var state in states)
            {
                // Runs just before each window opens: all windows share this process, so these
                // statics would otherwise carry over from the previous run.
                SensorManager.instance = null;
                AppProtocol.Instance = null;
                LoggerManager.Instance = null;
                yield return Shot.Driven<Demo>($"{state} {w}x{h}", $"trainees-{state}-{w}x{h}.png",
                    state == "overview" ? TraineesView.SceneName : FlowScenes.SensorPanel, state) with
                { Width = w, Height = h, Frames = 60 * 60 };
            }
    }

    /// <summary>The first trainee renamed, two more added, sessions over the last weeks for each.</summary>
    static void Fill(string root)
    {
        var first = Trainees.Rename(root, Trainees.List(root)[0], "Maria", out _)!;
        var anna = Trainees.Add(root, "Anna Berg", out _)!;
        var tom = Trainees.Add(root, "Tom", out _)!;
        var today = DateTime.Today.AddHours(10);
        // Day offsets and mean scores pair up by index, so the second list needs at least as many
        // items as the first.
        Sessions(Trainees.FolderOf(root, first), today, [-20, -12, -6, -2, -1, 0], [-0.2, -0.1, 0.05, 0.1, 0.2, 0.3], true);
        Sessions(Trainees.FolderOf(root, anna), today, [-9, -3, -1], [0.3, 0.25, 0.1], false);
        Sessions(Trainees.FolderOf(root, tom), today, [-30], [0.05], false);
        Trainees.Remember(root, first);
    }

    static void Sessions(string folder, DateTime today, int[] days, double[] means, bool missions)
    {
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < days.Length; i++)
        {
            var start = today.AddDays(days[i]).AddMinutes(i * 7);
            string name = "GAME_" + start.ToString(LoggerManager.RawFilename, inv) + ".csv";
            var sb = new StringBuilder(LoggerManager.LogHeader).Append('\n');
            // Wall-clock time is counted as if it were UTC and formatted back the same way, so row
            // times agree with the file name in any time zone.
            long t0 = (long)(start - DateTime.UnixEpoch).TotalMilliseconds;
            // 1200 rows 50 ms apart make 60,000 ms, which DurationMs below must match.
            for (int k = 0; k < 1200; k++)
            {
                long t = t0 + k * 50L;
                // A slow wave around the session's mean: with mean 0.3 the score peaks near 0.8,
                // giving a ratio of 108.
                double score = Math.Clamp(means[i] + 0.5 * Math.Sin(k / 60.0), -1, 1), ratio = 100 + 10 * score;
                sb.Append(DateTime.UnixEpoch.AddMilliseconds(t).ToString("yyyy/MM/dd hh:mm:ss.fff", inv)).Append(',')
                  .Append(t.ToString(inv)).Append(",50,0,0,").Append(ratio.ToString("0.###", inv)).Append(',').Append(ratio.ToString("0.###", inv))
                  .Append(',').Append(score.ToString("0.###", inv)).Append(",0,0,").Append(ratio.ToString("0.###", inv)).Append(',')
                  .Append(ratio.ToString("0.###", inv)).Append('\n');
            }
            File.WriteAllText(Path.Combine(folder, name), sb.ToString());
            // Even sessions become missions: i = 0, 2, 4 give journeys 0, 0, 1, missions 1, 3, 1
            // and 40, 60, 80 points.
            bool mission = missions && i % 2 == 0;
            SessionIndex.Put(folder, new SessionEntry
            {
                File = name,
                Source = SessionSources.Tcp,
                Game = mission ? "Dam" : "Life",
                IsMission = mission,
                Journey = mission ? i / 4 : -1,
                JourneyTitle = mission ? Game.JourneyTitles[i / 4] : "",
                MissionName = mission ? "mission " + (i % 4 + 1).ToString(inv) : "",
                Points = mission ? 40 + 10 * i : 0,
                Status = mission ? SessionSources.Completed : SessionSources.FreePlay,
                Start = start.ToString(SessionEntry.StartFormat, inv),
                DurationMs = 60_000,
            });
        }
    }

    sealed class Demo : ShotDriver
    {
        protected override IEnumerator Drive()
        {
            yield return new WaitForSecondsRealtime(0.6f);
            if (State == "switch")
            {
                var panel = Host.Find("TraineePanel")!.GetComponent<TraineePanel>()!;
                panel.Open(true);
                panel.NameField.Text = "Tom/Jr";
                panel.Add();
                // The picture is taken once Drive ends, so this pause leaves time for the refusal
                // to be drawn.
                yield return new WaitForSecondsRealtime(0.4f);
            }
            else
            {
                var view = Host.Find("TraineesView")!.GetComponent<TraineesView>()!;
                // If the view never finishes, the shot's limit of 3600 frames ends the run and it
                // is reported as not reached.
                yield return new WaitUntil(() => view.Done);
                yield return new WaitForSecondsRealtime(0.5f);
            }
        }
    }
}
