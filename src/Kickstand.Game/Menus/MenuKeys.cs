using System.Globalization;
using Kickstand.Engine.Input;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Menus;

/// <summary>
/// Keyboard shortcuts of a menu screen: each binding runs when its key goes down and its condition
/// holds; per key only the first binding that applies runs, so Escape closes the topmost panel only.
/// </summary>
public sealed class MenuKeys : Behaviour
{
    private readonly List<(KeyCode Key, Func<bool> When, Action Do)> _bindings = [];
    private readonly HashSet<KeyCode> _done = [];

    public MenuKeys On(KeyCode key, Action action, Func<bool>? when = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        _bindings.Add((key, when ?? (static () => true), action));
        return this;
    }

    protected override void Update()
    {
        _done.Clear();
        for (int i = 0; i < _bindings.Count; i++)
        {
            var (key, when, action) = _bindings[i];
            if (_done.Contains(key) || !Input.GetKeyDown(key) || !when()) continue;
            _done.Add(key);
            action();
        }
    }
}

/// <summary>Shows the player's coin total, updated whenever it changes.</summary>
public sealed class CoinLabel : Behaviour
{
    public Text? label;
    private int _shown = int.MinValue;

    protected override void Update()
    {
        int coins = Kickstand.Game.Coins.CoinBank.Current.Total;
        if (coins == _shown || !label.IsAlive()) return;
        _shown = coins;
        label.Value = coins.ToString("N0", CultureInfo.InvariantCulture);
    }
}
