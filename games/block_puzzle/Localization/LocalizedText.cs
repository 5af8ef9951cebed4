using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>A label that shows the text of its tag in the current language and follows language changes.</summary>
public sealed class LocalizedText : Component
{
    public string txtTag = "";
    public List<SpecialTagReplacer> replacers = [];
    public Text? thisText;

    protected override void OnCreate() => thisText = GetComponent<Text>();

    // Filled at once rather than a moment later: a window opened while game time stands still (the frozen
    // result of a redeem) would otherwise show blank labels until time runs again.
    protected override void OnEnable()
    {
        LocalizationManager.OnLanguageChangedEvent += OnLanguageChanged;
        Refresh();
    }

    // A label whose tag was set after the component was added fills in before its first frame is drawn.
    protected override void OnStart() => Refresh();

    protected override void OnDisable() => LocalizationManager.OnLanguageChangedEvent -= OnLanguageChanged;

    private void OnLanguageChanged(string code) => Refresh();

    public void Refresh()
    {
        thisText ??= GetComponent<Text>();
        if (thisText == null || string.IsNullOrWhiteSpace(txtTag)) return;
        thisText.Value = (replacers.Count > 0
            ? LocalizationManager.Instance.GetLocalizedTextForTag(txtTag, replacers)
            : LocalizationManager.Instance.GetLocalizedTextForTag(txtTag)) ?? "";
    }
}
