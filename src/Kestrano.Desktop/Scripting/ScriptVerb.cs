/*
 * Names the verbs of a script, numbered from zero in this order.
 */
namespace Kestrano.Desktop.Scripting;

internal enum ScriptVerb { Tap, TapValue, Answer, AnswerWrong, Key, Type, Wait, Frames, Until, Expect, Screenshot, Dump }
