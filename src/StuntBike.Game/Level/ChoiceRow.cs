using StuntBike.Engine.UI;

namespace StuntBike.Game.Level;

/// <summary>A row of buttons that act as one choice: the chosen one is lit; a click chooses it and runs its action.</summary>
public sealed class ChoiceRow
{
    private readonly Button[] _buttons;
    private readonly UiColor _on;
    private readonly UiColor _off;

    public ChoiceRow(UiColor on, UiColor off, params (Button Button, Action Choose)[] choices)
    {
        _on = on;
        _off = off;
        _buttons = new Button[choices.Length];
        for (var i = 0; i < choices.Length; i++)
        {
            var index = i;
            var choose = choices[i].Choose;
            _buttons[i] = choices[i].Button;
            _buttons[i].OnClick.AddListener(() =>
            {
                Show(index);
                choose();
            });
        }
        Show(0);
    }

    /// <summary>The choice lit now.</summary>
    public int Chosen { get; private set; }

    /// <summary>Lights a choice without running its action (the saved choice, shown at set-up).</summary>
    public void Show(int index)
    {
        Chosen = Math.Clamp(index, 0, _buttons.Length - 1);
        for (var i = 0; i < _buttons.Length; i++)
            if (_buttons[i].Object.GetComponent<Image>() is { } image) image.Color = i == Chosen ? _on : _off;
    }
}
