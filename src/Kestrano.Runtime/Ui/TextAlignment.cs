/*
 * Sides a label's text can be aligned to; `Label` defaults to `Center`.
 */
namespace Kestrano.Runtime;

public enum TextAlignment { Center, Left, Right }
