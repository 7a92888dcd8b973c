namespace Vornhalt.Engine;

/// <summary>Anything with a colour and an alpha (images, texts, sprites): colour and fade tweens drive it.</summary>
public interface IHasColor
{
    Color Color { get; set; }
}

/// <summary>Anything that shows a string (texts): typing tweens drive it.</summary>
public interface IHasText
{
    string Text { get; set; }
}
