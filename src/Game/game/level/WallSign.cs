using Nightward.Engine;
using Nightward.Framework.Data;

namespace Nightward.Game.Level;

/// <summary>
/// A sign on a wall naming its room or corridor: its <see cref="TextMesh"/> shows the text of <see cref="text"/> in
/// the player's language and follows a change of it. The English written into the scene stays when the text id has
/// no text, so a sign never reads as a placeholder.
/// </summary>
public class WallSign : Behaviour
{
    public const string NoTextLog = "WallSign: no text {0}; the sign keeps its own words";

    public int text;

    private TextMesh? mesh;

    protected override void Start()
    {
        mesh = GetComponent<TextMesh>();
        Language.onLanguageChanged += OnLanguage;
        Show();
    }

    protected override void OnDestroy()
    {
        Language.onLanguageChanged -= OnLanguage;
        base.OnDestroy();
    }

    private void OnLanguage(SystemLanguage _) => Show();

    private void Show()
    {
        if (mesh == null)
            return;
        string words = text == 0 ? Language.TextMissing : Language.GetContent(text);
        if (words.StartsWith(Language.TextMissing, StringComparison.Ordinal) || words.StartsWith(Language.LanguageMissing, StringComparison.Ordinal))
        {
            // A warning: the sign still reads, in the words the scene gave it.
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, NoTextLog, text));
            return;
        }
        mesh.text = words;
    }
}
