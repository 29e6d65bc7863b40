/*
 * Writes the coin balance to the Label on the same object, once on enabling and again whenever
 * TotalCashChanged is raised. Subscription follows the enabled state, so a disabled label leaves
 * no handler behind on the saved state.
 */
using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;

namespace StuntBike.Game.State;

/// <summary>Keeps a label on its object showing the coin balance, through <see cref="SavedState.TotalCashChanged"/>.</summary>
public sealed class CashLabel : Behaviour
{
    private SavedState? _state;
    private Action<int>? _show;

    protected override void OnEnabled()
    {
        // With no SavedState registered, the label keeps its text and nothing is subscribed.
        if (!World.Services.TryGet(out _state)) return;
        _show ??= Show;
        _state.TotalCashChanged += _show;
        Show(_state.TotalCash);
    }

    protected override void OnDisabled()
    {
        if (_state != null && _show != null) _state.TotalCashChanged -= _show;
        _state = null;
    }

    private void Show(int balance)
    {
        var label = GetComponent<Label>();
        if (label != null) label.Text = balance.ToString(CultureInfo.InvariantCulture);
    }
}
