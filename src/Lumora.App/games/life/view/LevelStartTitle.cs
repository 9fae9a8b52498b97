using System.Collections;
using System.Globalization;
using System.Numerics;
using Global;
using Lumora.Engine;

namespace LifeGame;

/// <summary>The "LEVEL n" title that fades in and out at each level start.</summary>
public class LevelStartTitle : Component
{
    public Animator? animator;
    public TextMesh? Title;
    public GameManager? GameManager;
    public string level = "";

    protected override void OnCreate()
    {
        animator = GetComponent<Animator>();
        Title = GetComponent<TextMesh>();
        GameManager = Host.Need<GameManager>(ObjectNames.GameManager);
    }

    // The four levels' texts, made once rather than at every level start.
    static readonly string[] Numbers = ["1", "2", "3", "4"];
    static readonly string[] Titles = [.. Numbers.Select(n => "LEVEL  " + n)];

    public void Show()
    {
        int n = GameManager?.gameLevel ?? 1;
        bool known = n >= 1 && n <= Numbers.Length;
        level = known ? Numbers[n - 1] : n.ToString(CultureInfo.InvariantCulture);
        if (Title != null) Title.Text = known ? Titles[n - 1] : "LEVEL  " + level;
        animator?.SetTrigger("goFade");
    }
}
