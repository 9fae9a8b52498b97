using System.Globalization;
using Global;
using Lumora;
using Lumora.Engine;
using Lumora.Engine.UI;
using static Lumora.FlowUi;

namespace Listen;

/// <summary>
/// The Listen session: a calm screen whose sound follows the score, to train with the eyes closed.
/// Its menu holds the choices (soundscape, volume, reward threshold and spacing, session length, and
/// whether the soundscape also plays under the games), remembered in the settings; a run opens its
/// own sample log, shows the score and the time left for whoever watches, and its end (time up, or
/// Esc) closes the log into the session index as game "Listen", with the rewards heard as its points.
/// </summary>
public sealed class ListenSession : Component
{
    public const string GameName = "Listen";
    /// <summary>The object the session is on, which scripts and tests find.</summary>
    public const string ObjectName = "ListenSession", TimerName = "Timer";
    public const string MenuState = "menu", RunState = "run", OverState = "over";
    /// <summary>The rows of the menu: the five choices and the switch for the games.</summary>
    public const int GamesRow = 5, RowCount = 6;

    public UiText? ScoreText, TimerText, RewardsText, StatusText, StartLabel;
    public readonly UiText?[] RowValues = new UiText?[RowCount];
    public readonly UiImage?[] RowCards = new UiImage?[RowCount];
    public SoundscapePlayer? Player;

    public string State { get; private set; } = MenuState;
    public int Row { get; private set; }
    public ListenOptions Options { get; private set; } = new();
    /// <summary>Seconds the run has lasted (real time).</summary>
    public double Elapsed { get; private set; }
    public int Rewards => State == RunState ? Player?.Scape?.Rewards.Count ?? 0 : rewardsAtEnd;

    int rewardsAtEnd;
    bool logOpened, reopenSourceLog;
    static readonly Theme T = Theme.Panel;
    static readonly Color Selected = T.AccentDeep.WithAlpha(0.35f);

    protected override void OnStart()
    {
        if (AppProtocol.Instance == null) SensorManager.CreateSingletons();
        Options = ListenOptions.FromSettings(AppSettings.Current);
        GameRun.ShowScore(GameName, () => Rewards);
        ShowMenu();
    }

    protected override void OnUpdate()
    {
        ReadKeys();
        if (State == RunState)
        {
            Elapsed += Time.UnscaledDeltaTime;
            if (Elapsed >= Options.SessionMinutes * 60) Finish();
        }
        ShowFigures();
    }

    void ReadKeys()
    {
        var input = Input;
        if (!input.AnyKeyDown) return;
        if (input.GetKeyDown(Key.Backspace)) { Leave(); return; }
        switch (State)
        {
            case MenuState:
                if (input.GetKeyDown(Key.Escape)) Leave();
                else if (input.GetKeyDown(Key.Up)) SelectRow(Row - 1);
                else if (input.GetKeyDown(Key.Down)) SelectRow(Row + 1);
                else if (input.GetKeyDown(Key.Left)) ChangeRow(Row, -1);
                else if (input.GetKeyDown(Key.Right)) ChangeRow(Row, 1);
                else if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter)) Begin();
                break;
            case RunState:
                if (input.GetKeyDown(Key.Escape)) Finish();
                break;
            default:
                if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter)) ShowMenu();
                else if (input.GetKeyDown(Key.Escape)) Leave();
                break;
        }
    }

    public void SelectRow(int row)
    {
        Row = Math.Clamp(row, 0, RowCount - 1);
        for (int i = 0; i < RowCount; i++)
            if (RowCards[i] is { } card) card.Color = i == Row ? Selected : T.Card;
    }

    /// <summary>Changes a row's choice (the games switch turns on or off) and remembers it.</summary>
    public void ChangeRow(int row, int step)
    {
        if (State != MenuState) return;
        SelectRow(row);
        var settings = AppSettings.Current;
        if (row == GamesRow) settings.SoundscapeInGames = step > 0;
        else Options.Change(row, step);
        Options.Save(settings);
        ShowRows();
    }

    /// <summary>Starts a run: its own sample log, the soundscape, the clock from 0.</summary>
    public void Begin()
    {
        if (State == RunState) return;
        var p = AppProtocol.Instance!;
        // A game played after another has ended is a run of its own.
        GameRun.ShowScore(GameName, () => Rewards);
        reopenSourceLog = p.IsFile || p.IsSocket || p.IsUSB || p.IsBL || p.IsWifi;
        LoggerManager.Instance?.CreateLogFile();
        logOpened = true;
        rewardsAtEnd = 0;
        Elapsed = 0;
        Player?.Play(Options.Kind, Options.Volume, Options.Threshold, Options.Spacing);
        State = RunState;
        Set(StartLabel, "Esc ends the session");
        Log.Info($"Listen session: {Options.Text(0)}, {Options.Text(1)}, reward above {Options.Threshold.ToString(CultureInfo.InvariantCulture)}, {Options.Text(4)}");
    }

    /// <summary>The run is over (time up or Esc): its result, its log closed into the session index.</summary>
    public void Finish()
    {
        if (State != RunState) return;
        rewardsAtEnd = Rewards;
        GameRun.End();
        Player?.FadeOut();
        CloseLog();
        State = OverState;
        Set(StartLabel, "Return: the menu again");
    }

    void CloseLog()
    {
        if (!logOpened) return;
        logOpened = false;
        var records = LoggerManager.Instance;
        records?.CloseLogFile();
        // A source that keeps a log of its own goes on writing one, as it did before the session.
        if (reopenSourceLog && AppProtocol.Instance?.IsSensorStarted == true) records?.CreateLogFile();
    }

    public void Leave()
    {
        if (State == RunState) Finish();
        GameRun.Leave(Host);
    }

    protected override void OnDestroy()
    {
        Player?.Stop();
        if (State == RunState)
        {
            GameRun.End();
            CloseLog();
        }
    }

    void ShowMenu()
    {
        State = MenuState;
        Elapsed = 0;
        Set(StartLabel, "Start listening");
        SelectRow(Row);
        ShowRows();
    }

    void ShowRows()
    {
        for (int i = 0; i < GamesRow; i++) Set(RowValues[i], Options.Text(i));
        Set(RowValues[GamesRow], AppSettings.Current.SoundscapeInGames ? "on" : "off");
    }

    // The score and the clock change many times a minute: their texts are made once, up front.
    static readonly string[] leftTexts = KitFormat.Table(30 * 60 + 1, static i => string.Format(CultureInfo.InvariantCulture, "{0}:{1:00} left", i / 60, i % 60));
    static readonly string[] scoreTexts = KitFormat.Table(201, static i => ((i - 100) / 100.0).ToString("+0.00;-0.00;0.00", CultureInfo.InvariantCulture));

    /// <summary>"+0.42": the score to two places; one outside -1..1 (an alert) is written out.</summary>
    static string ScoreFigure(float score)
    {
        double hundredths = Math.Round(score * 100.0);
        return hundredths is >= -100 and <= 100 ? scoreTexts[(int)hundredths + 100] : score.ToString("+0.00;-0.00;0.00", CultureInfo.InvariantCulture);
    }

    int shownWhole = -1, shownMinutes = -1;
    string? shownState;
    float shownScore = float.NaN;
    int shownCount = -1, shownRewards = -1;
    bool shownLost;

    void ShowFigures()
    {
        var p = AppProtocol.Instance;
        if (p == null) return;
        if (p.dataCounts != shownCount || p.InputProgress != shownScore)
        {
            (shownCount, shownScore) = (p.dataCounts, p.InputProgress);
            Set(ScoreText, p.dataCounts > 0 ? ScoreFigure(p.InputProgress) : SensorMenuPanel.NoValue);
        }
        // The timer's text is made when its whole second changes, not every frame.
        double left = Math.Max(0, Options.SessionMinutes * 60 - Elapsed);
        int whole = State == RunState ? (int)Math.Ceiling(left) : (int)Elapsed;
        if (whole != shownWhole || State != shownState || Options.SessionMinutes != shownMinutes)
        {
            (shownWhole, shownState, shownMinutes) = (whole, State, Options.SessionMinutes);
            Set(TimerText, State switch
            {
                RunState => whole < leftTexts.Length ? leftTexts[whole] : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00} left", whole / 60, whole % 60),
                OverState => string.Format(CultureInfo.InvariantCulture, "Session over after {0}:{1:00}", whole / 60, whole % 60),
                _ => string.Format(CultureInfo.InvariantCulture, "{0} min session", Options.SessionMinutes),
            });
        }
        if (Rewards != shownRewards)
        {
            shownRewards = Rewards;
            Set(RewardsText, Rewards == 1 ? "1 reward" : Rewards.ToString(CultureInfo.InvariantCulture) + " rewards");
        }
        bool lost = Player?.Scape?.Lost == true;
        if (lost != shownLost || StatusText?.Text.Length == 0)
        {
            shownLost = lost;
            Set(StatusText, lost ? "Signal lost: the sound fades to a hum until samples come again"
                : "Close your eyes: calmer and brighter as the score rises, rougher as it falls");
        }
    }
}
