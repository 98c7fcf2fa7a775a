using Quorlin.Engine;

/// <summary>Shows a line of information with an optional header, once for the whole run.</summary>
public sealed class UIInfoPanel : Component
{
    public Label? text;
    public Label? header;

    public void Load(string newText, string _header)
    {
        if (Object.Children.Count > 0) Object.Children[0].SetActive(true);
        if (text is not null) text.Text = newText;
        if (header is not null) header.Text = _header;
    }
}
