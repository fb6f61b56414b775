/*
 * Checks how text is looked up in a term table, filled in, and shown on a label. One path calls
 * the localization source directly: it returns the raw term and leaves components on the label,
 * which write the finished text on a later frame. The other path goes through the manager, which
 * raises a request event and hands back what a listener answers before the call ends. The last
 * test joins the two with a responder that takes the manager's requests to the source. World steps
 * matter, since label content changes on a step and not at the call.
 */
using quillmoor.localization.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Interface;

public class LocalizationTests
{
    /// <summary>
    /// GREET is quoted because its text holds a comma. ONLY_EN ends in an empty French field, so
    /// the key exists while its French translation does not.
    /// </summary>
    private const string Terms = "Key,English,French\nFonts,Default,Default\nGREET,\"Hello, {[NAME]}!\",\"Bonjour, {[NAME]} !\"\nPLAY,Play,Jouer\nONLY_EN,Here,\n";

    /// <summary>
    /// The table is in place before the source exists, and one frame runs before a test uses either
    /// component.
    /// </summary>
    private static (World, QXB_LocalizationSource, Text) Make()
    {
        var world = new World();
        world.System<PlatformServices>().Localization = TermTable.FromCsv(Terms);
        QXB_LocalizationSource source = world.CreateObject("Loc").AddComponent<QXB_LocalizationSource>();
        Text text = world.CreateObject("Label").AddComponent<Text>();
        world.Step(UiFixture.Frame);
        return (world, source, text);
    }

    [Fact]
    public void Parameters_are_filled_in_and_follow_the_language_with_one_component_of_each_kind()
    {
        var (world, source, text) = Make();
        var values = new Dictionary<string, string> { ["NAME"] = "Ann" };
        string returned = source.GetLocalizedValueAndAddLocalizeComponent("GREET", text, values);
        Assert.Equal("Hello, {[NAME]}!", returned); // placeholders in the answer
        text.Content = returned;                     // a raw write in the same frame…
        world.Step(UiFixture.Frame);
        Assert.Equal("Hello, Ann!", text.Content);   // …is overwritten by the localize component

        world.System<PlatformServices>().Localization.CurrentLanguage = "French";
        world.Step(UiFixture.Frame);
        Assert.Equal("Bonjour, Ann !", text.Content);

        // PLAY has no placeholder, and this second call hits a label that already carries both
        // components. They must be reused: a second Localize would break the Single checks below.
        source.GetLocalizedValueAndAddLocalizeComponent("PLAY", text, values);
        world.Step(UiFixture.Frame);
        Assert.Equal("Jouer", text.Content);
        Assert.Single(text.SceneObject.GetComponents<Localize>());
        Assert.Single(text.SceneObject.GetComponents<LocalizeParameters>());
        Assert.Equal("Fonts", text.SceneObject.GetComponent<Localize>()!.SecondaryTerm);
    }

    [Fact]
    public void A_missing_translation_gives_empty_with_one_error_and_callers_show_their_default()
    {
        var (world, source, text) = Make();
        Assert.Equal("", source.GetLocalizedValueAndAddLocalizeComponent("NOPE", text, new Dictionary<string, string>()));
        Assert.Equal(1, world.Log.Count(LogLevel.Error, "Localization: No value found for key: NOPE"));
        Assert.Null(text.SceneObject.GetComponent<LocalizeParameters>()); // an empty dictionary adds no holder
        Assert.NotNull(text.SceneObject.GetComponent<Localize>());

        // The three calls cover the default's cases: a source that finds nothing gives "Fallback",
        // no source and no default gives null, and no source with a default gives that default.
        Assert.Equal("Fallback", QXB_UIManager.LocalizeText(text, new LocalizationData("NOPE", source, "Fallback")));
        Assert.Null(QXB_UIManager.LocalizeText(text, new LocalizationData("PLAY", null)));
        Assert.Equal("Default", QXB_UIManager.LocalizeText(text, new LocalizationData("PLAY", null, "Default")));

        world.System<PlatformServices>().Localization.CurrentLanguage = "French";
        Assert.Equal("", source.GetLocalizedValueAndAddLocalizeComponent("ONLY_EN", text, null)); // no other language stands in
    }

    [Fact]
    public void Manager_requests_return_this_requests_answer_never_an_earlier_one()
    {
        var (world, _, text) = Make();
        SceneObject obj = world.CreateObject("LocManager");
        QXB_LocalizationManager manager = obj.AddComponent<QXB_LocalizationManager>();
        Assert.Equal("PLAY", manager.GetLocalizedValue("PLAY")); // nobody answers: the key itself

        // The listener answers from inside the request by calling GetRespond. It stays silent for
        // OTHER, so a leftover "Play" from the request before would show up there.
        manager.OnTranslateRequest.AddListener(key => { if (key == "PLAY") manager.GetRespond("Play"); });
        Assert.Equal("Play", manager.GetLocalizedValue("PLAY"));
        Assert.Equal("OTHER", manager.GetLocalizedValue("OTHER"));

        manager.OnTranslateRequestWithTextElement.AddListener(r =>
        {
            if (r.text == "PLAY") manager.GetRespondWithComponent(new LocalizedTextElement("Play", r.element, r.fontKey));
            if (r.text == "EMPTY") manager.GetRespondWithComponent(new LocalizedTextElement("", r.element, r.fontKey));
        });
        Assert.Equal("Play", manager.GetLocalizedValueAndAddLocalizeComponent("PLAY", text));
        Assert.Equal("EMPTY", manager.GetLocalizedValueAndAddLocalizeComponent("EMPTY", text)); // answered empty: the key
        // The cast picks the overload for any Component, which hands back the empty answer, while
        // the Text overload above puts the key in its place.
        Assert.Equal("", manager.GetLocalizedValueAndAddLocalizeComponent("EMPTY", (Component)text)); // general form: as stored
        // No branch of the listener matches SILENT, so nothing is answered and the result is null,
        // unlike GetLocalizedValue, which falls back to the key.
        Assert.Null(manager.GetLocalizedValueAndAddLocalizeComponent("SILENT", text));
    }

    [Fact]
    public void The_responder_answers_from_the_term_table()
    {
        var (world, source, text) = Make();
        SceneObject obj = world.CreateObject("LocManager");
        QXB_LocalizationManager manager = obj.AddComponent<QXB_LocalizationManager>();
        QXB_LocalizationResponder responder = obj.AddComponent<QXB_LocalizationResponder>();
        responder.manager = manager;
        responder.source = source;
        // The responder hears nothing until both events are wired to it; its manager and source
        // are set first, so it can answer the first request.
        manager.OnTranslateRequest.AddListener(responder.AnswerTranslateRequest);
        manager.OnTranslateRequestWithTextElement.AddListener(responder.AnswerTranslateRequestWithTextElement);

        Assert.Equal("Play", manager.GetLocalizedValue("PLAY"));
        Assert.Equal("NOPE", manager.GetLocalizedValue("NOPE"));
        Assert.Equal("Play", manager.GetLocalizedValueAndAddLocalizeComponent("PLAY", text));
        Assert.Equal("PLAY", text.SceneObject.GetComponent<Localize>()!.Term);
    }
}
