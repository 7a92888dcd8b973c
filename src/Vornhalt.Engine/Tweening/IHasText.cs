/*
 * Gives callers a string to read and replace without knowing the concrete type.
 */
namespace Vornhalt.Engine;

public interface IHasText { string Text { get; set; } }
