using TankLanes.Engine.Core;

namespace TankLanes.Engine.UI;

/// <summary>
/// Marks a window or dialog whose controls the keyboard moves between. Of the scopes shown, the one shown
/// last takes the keys (a dialog over its window, a window that replaced another); Escape runs
/// <see cref="onBack"/>, or presses <see cref="backButton"/> when no action is set.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>What Escape does here; null: press <see cref="backButton"/>.</summary>
    public Action? onBack;

    /// <summary>The window's back or close button (pressed by Escape when <see cref="onBack"/> is null).</summary>
    public Button? backButton;

    /// <summary>
    /// A scope that covers everything behind it (a full-window card): while it shows it keeps the keys even
    /// when another window or dialog outside it is shown later; only scopes inside it can take them from it.
    /// </summary>
    public bool modal;

    /// <summary>The control focused when the scope first takes the keys; null: the first in reading order.</summary>
    public Selectable? firstSelected;

    /// <summary>The control that had the focus when the keys last moved here.</summary>
    public Selectable? lastFocused { get; internal set; }

    /// <summary>When the scope was last shown, in the navigator's count (later shown scopes are on top).</summary>
    internal long shownOrder;

    protected override void OnEnable() => FocusNavigator.Of(runtime).NoteShown(this);

    /// <summary>Goes back as Escape would: the action, else the back button; answers whether anything happened.</summary>
    public bool GoBack()
    {
        if (onBack != null)
        {
            onBack();
            return true;
        }
        return backButton != null && backButton.Press();
    }
}
