namespace Drevik.Engine.UI;

/// <summary>Stacks its children from the top down.</summary>
public class VerticalLayout(string name = "") : StackLayout(name, vertical: true);
