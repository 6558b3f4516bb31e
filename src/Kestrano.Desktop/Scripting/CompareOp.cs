/*
 * Comparisons a ScriptCondition can make: equality, order or a regular expression match.
 */
namespace Kestrano.Desktop.Scripting;

internal enum CompareOp { Equal, NotEqual, Less, LessOrEqual, Greater, GreaterOrEqual, Matches }
