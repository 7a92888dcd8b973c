/*
 * Gives callers a colour to read and replace without knowing the concrete type.
 */
namespace Vornhalt.Engine;

public interface IHasColor { Color Color { get; set; } }
