namespace Orvane.PrototypeTemplate;

/// <summary>An animated tutorial hand: it runs from <see cref="Show"/> to <see cref="Hide"/>.</summary>
public interface ITutoUI
{
    /// <summary>Starts the hand's gesture with a fresh trail.</summary>
    void Show();

    /// <summary>Stops the gesture and clears the trail.</summary>
    void Hide();
}
