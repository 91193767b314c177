using System.Globalization;
using Trials.Engine.Core;
using Trials.Engine.UI;

namespace Trials.Game.Shell;

/// <summary>
/// A coin label that counts to the balance instead of jumping, while the coins of a payout are in the
/// air; otherwise it shows what <see cref="UIController.UpdateTextCoin"/> writes.
/// </summary>
public sealed class CoinCounter : Component
{
    /// <summary>When the first coins of a burst land, and how long the count runs after that.</summary>
    public const float RollDelay = 0.55f;

    public const float RollTime = 0.9f;

    private Label? _label;
    private int _from;
    private int _to;
    private float _start = -1f;
    private int _shown = int.MinValue;
    private string? _shownText;

    /// <summary>The number the label shows now.</summary>
    public int Shown => _start < 0f ? GameData.Coin : _shown;

    public bool Rolling => _start >= 0f;

    protected override void OnCreate() => _label = Object.GetComponent<Label>();

    /// <summary>Shows <paramref name="from"/> and counts to the balance as the coins arrive.</summary>
    public void Roll(int from)
    {
        _from = from;
        _to = GameData.Coin;
        // Written from the late frame on, before anything is drawn.
        _start = World.Clock.RealTime + RollDelay;
    }

    /// <summary>Starts the count on every coin label of the hub.</summary>
    public static void RollAll(int from)
    {
        if (from == GameData.Coin)
        {
            return;
        }
        foreach (var label in UIController.Instance.txtCoin)
        {
            label.Object.GetComponent<CoinCounter>()?.Roll(from);
        }
    }

    protected override void OnHidden()
    {
        // A counter hidden mid-count shows the balance when it comes back.
        _start = -1f;
        Write(GameData.Coin);
    }

    // Late, so it wins over the balance the hub writes during the frame.
    protected override void OnLateFrame()
    {
        if (_start < 0f)
        {
            return;
        }
        var t = (World.Clock.RealTime - _start) / RollTime;
        if (t >= 1f || _to != GameData.Coin)
        {
            _start = -1f;
            Write(GameData.Coin);
            return;
        }
        Write(t <= 0f ? _from : _from + (int)MathF.Round((_to - _from) * t));
    }

    private void Write(int value)
    {
        if (_label == null)
        {
            return;
        }
        if (value != _shown || _shownText == null)
        {
            _shown = value;
            _shownText = value.ToString(CultureInfo.InvariantCulture);
        }
        if (!ReferenceEquals(_label.Text, _shownText))
        {
            _label.Text = _shownText;
        }
    }
}
