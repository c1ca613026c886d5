namespace Drevik.Engine.UI;

/// <summary>Lines its children up from the left.</summary>
public class HorizontalLayout(string name = "") : StackLayout(name, vertical: false);
