/*
 * Checks how ExperienceCatalog finds experiences and commands, and how it installs an experience
 * into an engine. A small probe experience stands beside the real carving one, and a headless host
 * supplies the engine, scenes and log. Installing only registers the content scene; the tests then
 * load it by name and step frames before they look for its nodes.
 */
using Kestrel.Carving;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Shell.Experiences;

namespace Kestrel.App.Tests;

public sealed class ExperienceCatalogTests
{
    private sealed class Probe : IExperience
    {
        /// <summary>
        /// Keeps each engine passed in, so a test can see both how often Install ran and with which
        /// engine.
        /// </summary>
        public readonly List<Engine> Installed = new();
        public string Name => "probe-experience";
        public void Install(Engine engine) => Installed.Add(engine);
        public void AssembleContent(Scene scene) => new Node("Probe content");
        public IReadOnlyDictionary<string, Action<Scene>> ContentVariants { get; } =
            new Dictionary<string, Action<Scene>> { ["gallery"] = _ => new Node("Probe gallery") };
    }

    [Fact]
    public void An_experience_built_into_the_application_is_found_without_the_app_naming_it()
    {
        Assert.IsType<CarvingExperience>(ExperienceCatalog.Find("carving"));
        Assert.Contains("carving", ExperienceCatalog.Installed);
        // Names are matched with their case.
        Assert.Null(ExperienceCatalog.Find("Carving"));
        // Both lookups must lead to the same command object, not merely to equal ones.
        Assert.Same(ExperienceCatalog.Find("carving")!.Commands[0], ExperienceCatalog.FindCommand("carve"));
    }

    [Fact]
    public void Installing_runs_the_experience_install_and_registers_its_content_scene()
    {
        var probe = new Probe();
        using var host = new HeadlessHost();
        // The main scene stays empty, so a probe node found later comes from the content scene.
        host.LoadMainScene("Main", _ => { });

        Assert.True(ExperienceCatalog.Install(host.Engine, probe));
        Assert.Equal([host.Engine], probe.Installed);
        host.Scenes.LoadSceneAsync(ExperienceCatalog.ContentSceneName);
        // The load is asynchronous; the frames give it time to finish before the node is looked
        // up.
        host.StepFrames(3);
        Assert.NotNull(host.Scenes.FindNode("Probe content"));
        Assert.Contains("Experiences: 'probe-experience' installed as \"Content\"", host.LogSink.Lines);
    }

    [Fact]
    public void A_content_variant_plays_in_place_of_the_content_and_an_unknown_one_installs_nothing()
    {
        var probe = new Probe();
        using var host = new HeadlessHost();
        host.LoadMainScene("Main", _ => { });

        Assert.False(ExperienceCatalog.Install(host.Engine, probe, "tour"));
        // The refusal leaves nothing registered, so the same host can go on to install the valid
        // variant.
        Assert.False(host.Scenes.IsRegistered(ExperienceCatalog.ContentSceneName));
        Assert.Contains("ExperienceCatalog::ERROR: 'probe-experience' has no tour; offered: gallery", host.LogSink.Errors);

        Assert.True(ExperienceCatalog.Install(host.Engine, probe, "gallery"));
        host.Scenes.LoadSceneAsync(ExperienceCatalog.ContentSceneName);
        host.StepFrames(3);
        Assert.NotNull(host.Scenes.FindNode("Probe gallery"));
        // The variant's builder runs instead of AssembleContent, not after it.
        Assert.Null(host.Scenes.FindNode("Probe content"));
        Assert.Contains("Experiences: 'probe-experience' gallery installed as \"Content\"", host.LogSink.Lines);
    }

    [Fact]
    public void An_unknown_experience_installs_nothing_and_says_so()
    {
        using var host = new HeadlessHost();
        Assert.False(ExperienceCatalog.Install(host.Engine, "nowhere"));
        Assert.False(host.Scenes.IsRegistered(ExperienceCatalog.ContentSceneName));
        // This notice is looked for among the ordinary lines, while the unknown variant is looked
        // for among the errors.
        Assert.Contains("Experiences: 'nowhere' is not installed in this build; the \"Content\" scene will not load", host.LogSink.Lines);
        Assert.Null(ExperienceCatalog.FindCommand("nowhere"));
    }
}
