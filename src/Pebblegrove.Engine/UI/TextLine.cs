namespace Pebblegrove.Engine.UI;

/// <summary>One laid-out line of a text, in the text's local rectangle space (canvas units, y up):
/// X is its left edge, Top the top of the line; each line is the text's DrawnFontSize high.</summary>
public readonly record struct TextLine(string Value, float X, float Top, float Width);
