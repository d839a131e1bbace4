/*
 * Alignment choices that decide how far lines or blocks shift.
 */
namespace Crusher.Engine.Rendering.Text;

public enum HorizontalAlign { Left, Center, Right }

public enum VerticalAlign { Top, Middle, Bottom }
