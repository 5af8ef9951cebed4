/*
 * Fills labels by tag in two ways. SetLocalizedTextForTag writes the looked-up text once, while
 * SetTag stores the tag in the label's LocalizedText, which looks it up again on a language
 * change. The SceneObject overloads do nothing when the object has no Text.
 */
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

public static class LocalizationExtention
{
    public static void SetLocalizedTextForTag(this Text label, string tag) =>
        label.Value = LocalizationManager.Instance.GetLocalizedTextForTag(tag) ?? "";

    public static void SetLocalizedTextForTag(this Text label, string tag, List<SpecialTagReplacer> replacers) =>
        label.Value = LocalizationManager.Instance.GetLocalizedTextForTag(tag, replacers) ?? "";

    public static void SetLocalizedTextForTag(this SceneObject obj, string tag) => obj.GetComponent<Text>()?.SetLocalizedTextForTag(tag);

    public static void SetLocalizedTextForTag(this SceneObject obj, string tag, List<SpecialTagReplacer> replacers) =>
        obj.GetComponent<Text>()?.SetLocalizedTextForTag(tag, replacers);

    public static void SetTag(this Text label, string tag)
    {
        var localized = label.Object.GetComponent<LocalizedText>();
        if (localized == null) return;
        // Stored before Refresh, which reads txtTag; a blank tag leaves the shown text as it was.
        localized.txtTag = tag;
        localized.Refresh();
    }

    public static void SetTag(this SceneObject obj, string tag) => obj.GetComponent<Text>()?.SetTag(tag);

    public static void SetText(this Text label, string text) => label.Value = text;
}
