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
        GameManager = Host.Find(ObjectNames.GameManager)?.GetComponent<GameManager>();
    }

    public void Show()
    {
        level = (GameManager?.gameLevel ?? 1).ToString(CultureInfo.InvariantCulture);
        if (Title != null) Title.Text = "LEVEL  " + level;
        animator?.SetTrigger("goFade");
    }
}
