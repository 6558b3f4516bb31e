namespace Kestrano.Runtime;

/// <summary>A label with rich-text colour tags that also supports the text-scramble tween.</summary>
public class RichLabel : Label
{
    public RichLabel() => RichText = true;
}
