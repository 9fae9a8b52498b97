using Global;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora;

/// <summary>
/// The connection icon beside a source on the sensor panel: a dot that is dim while the source is
/// off, amber while it waits (connecting, no site yet, no lines), green while lines arrive and red
/// when the link failed. It pulses gently while lines arrive, so a live link looks alive.
/// </summary>
public class MenuConnection : Component
{
    public UiImage? ConnectIcon;
    /// <summary>The source this icon speaks for.</summary>
    public LinkStatus? Link;

    public static readonly Color OffColor = Theme.Panel.Faint.WithAlpha(0.6f);
    public static readonly Color WaitingColor = Theme.Panel.Warm;
    public static readonly Color ReceivingColor = Theme.Panel.Accent;
    public static readonly Color ProblemColor = Theme.Panel.Alarm;

    protected override void OnCreate() => ConnectIcon ??= GetComponent<UiImage>();

    protected override void OnUpdate()
    {
        if (ConnectIcon == null) return;
        var state = Link?.State ?? LinkState.Off;
        var c = state switch
        {
            LinkState.Receiving => ReceivingColor,
            LinkState.Waiting => WaitingColor,
            LinkState.Problem => ProblemColor,
            _ => OffColor,
        };
        if (state == LinkState.Receiving)
        {
            float pulse = 0.75f + 0.25f * MathF.Sin((float)Time.UnscaledSinceStart * 5f);
            c = c.WithAlpha(pulse);
        }
        ConnectIcon.Color = c;
    }
}
