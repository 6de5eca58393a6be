namespace Wildborn.Game;

/// <summary>A text by its key, given as a value to <see cref="Texts.Format"/>: it is looked up in the language of the moment.</summary>
/// <remarks>The empty key stands for no text at all.</remarks>
public readonly record struct TextRef(string Key)
{
    public static readonly TextRef None = new("");
}
