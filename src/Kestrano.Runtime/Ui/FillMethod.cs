/*
 * Selects how an image's fill amount uncovers its shape, horizontally by default.
 */
namespace Kestrano.Runtime;

public enum FillMethod { Horizontal, Vertical, Radial }
