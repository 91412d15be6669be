namespace Kelmoor.Platform;

/// <summary>A widget that shows text a visitor can read; flows and tests find and tap nodes by it.</summary>
public interface IVisibleText
{
    /// <summary>The text as shown, without markup.</summary>
    string VisibleText { get; }
}
