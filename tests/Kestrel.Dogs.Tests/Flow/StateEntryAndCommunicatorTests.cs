/*
 * Checks the parts around the state machine: panels that fade with their state, duplicate exit
 * ids, and the communicators that turn component events into state changes. Each test hands
 * FlowRig a callback that replaces some entries before the manager is added, and keeps the new
 * components in locals so it can raise their events later. The remaining entries keep their hand
 * communicators, which the tests use to walk to the state they need.
 */
using Kestrel.Dogs.Attention;
using Kestrel.Dogs.Flow;
using Kestrel.Dogs.Placement;
using Kestrel.Dogs.Screens;
using Kestrel.Dogs.Selection;
using Kestrel.Platform;
using Kestrel.Platform.UI;
using static Kestrel.Dogs.Flow.ApplicationStates;

namespace Kestrel.Dogs.Tests.Flow;

public sealed class StateEntryAndCommunicatorTests
{
    /// <summary>
    /// Starts at alpha 0, so an alpha of 1 later can only come from a fade in.
    /// </summary>
    private static UIFader Panel(string name)
    {
        var node = new Node(name);
        node.AddComponent<CanvasGroup>(g => g.alpha = 0f);
        return node.AddComponent<UIFader>();
    }

    [Fact]
    public void A_state_s_panel_fades_in_while_it_is_current_and_out_when_it_is_left()
    {
        UIFader? tutorialPanel = null;
        using var rig = new FlowRig(states =>
        {
            // The panel is made inside the callback because the rig has loaded its scene by then;
            // before the constructor runs there is no host.
            tutorialPanel = Panel("Tutorial Panel");
            states[(int)tutorial].uiController = tutorialPanel;
        });
        var group = tutorialPanel!.Node.GetComponent<CanvasGroup>()!;

        rig[loading].Done();
        // Completing loading makes tutorial current, and one second is enough for the fade to
        // finish.
        rig.Host.StepSeconds(1);
        Assert.Equal(1f, group.alpha);

        rig[tutorial].Done();
        rig.Host.StepSeconds(1);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void Duplicate_exit_ids_are_reported_and_the_first_is_kept_and_a_new_communicator_gets_the_controller()
    {
        using var rig = new FlowRig(states => states[(int)viewing].stateTargets =
            [new StateTarget("rescan_box", scanning), new StateTarget("rescan_box", selecting)]);
        // Building the rig is enough to report the duplicate; no exit has to be taken.
        Assert.Equal(["ApplicationStateManager::ERROR: viewing has two exits with the id rescan_box; the first one is kept"], rig.Errors());
        Assert.Equal(scanning, rig.Flow.states[(int)viewing].targetDictionary["rescan_box"].target);

        var replacement = rig.Flow.Node.AddComponent<HandCommunicator>();
        rig.Flow.states[(int)loading].ChangeStateCommunicator(replacement);
        // The completion can only move the flow if the replacement was given loading's controller,
        // so reaching tutorial proves the handover.
        replacement.ForceComplete();
        Assert.Equal(tutorial, rig.Flow.CurrentState);
    }

    [Fact]
    public void The_scanning_communicator_completes_on_the_anchor_and_its_flag_can_be_set_and_cleared_by_content()
    {
        DogAnchoringHandler handler = null!;
        ScanningStateCommunicator scanningCommunicator = null!;
        using var rig = new FlowRig(states =>
        {
            var node = new Node("Placement");
            handler = node.AddComponent<DogAnchoringHandler>();
            scanningCommunicator = node.AddComponent<ScanningStateCommunicator>(c => c.dogAnchoringHandler = handler);
            states[(int)scanning].stateCommunicator = scanningCommunicator;
        });
        rig[loading].Done();

        // Set in advance and cleared again: entering scanning does not pass it.
        scanningCommunicator.ScanningStateChanged(true);
        scanningCommunicator.Scanned();
        // If the flag were still set, this would carry the flow through scanning and on to
        // selecting.
        rig[tutorial].Done();
        Assert.Equal(scanning, rig.Flow.CurrentState);

        // Clearing the flag of the current state must not count as a completion.
        scanningCommunicator.ScanningStateChanged(false);
        Assert.Equal(scanning, rig.Flow.CurrentState);
        // The anchor event is what really ends scanning.
        handler.onDogAnchorSet!.Invoke();
        Assert.Equal(selecting, rig.Flow.CurrentState);
    }

    [Fact]
    public void Selection_viewing_and_interaction_communicators_report_their_components()
    {
        DogDisplayManager display = null!;
        DogInViewDetector detector = null!;
        InteractionManager interaction = null!;
        ViewingStateCommunicator viewing_ = null!;
        InteractStateCommunicator interacting_ = null!;
        using var rig = new FlowRig(states =>
        {
            var node = new Node("Flow parts");
            display = node.AddComponent<DogDisplayManager>();
            detector = node.AddComponent<DogInViewDetector>();
            var d = display;
            interaction = node.AddComponent<InteractionManager>(m => m.dogManager = d);
            // These three communicators are given no component, so they have to find the ones on
            // their own node.
            var selecting_ = node.AddComponent<SelectionStateCommunicator>();
            viewing_ = node.AddComponent<ViewingStateCommunicator>();
            interacting_ = node.AddComponent<InteractStateCommunicator>();
            states[(int)selecting].stateCommunicator = selecting_;
            states[(int)viewing].stateCommunicator = viewing_;
            states[(int)interacting].stateCommunicator = interacting_;
            // The communicators leave through these ids. An entry without the id would log an
            // error and step forward, so the check for no errors at the end also covers the
            // lookups.
            states[(int)interacting].stateTargets = [new StateTarget("select_dog", selecting), new StateTarget("rescan_box", scanning)];
            states[(int)viewing].stateTargets = [new StateTarget("rescan_box", scanning)];
        });
        // One frame passes before any event is raised, which gives the communicators time to
        // subscribe.
        rig.Host.Step();
        foreach (var s in new[] { loading, tutorial, scanning }) rig[s].Done();

        // A reset announces no dog: the state stays.
        display.onDogSelected!.Invoke(null);
        Assert.Equal(selecting, rig.Flow.CurrentState);
        display.onDogSelected.Invoke(new DogData());
        Assert.Equal(viewing, rig.Flow.CurrentState);

        // Takes viewing's exit back to scanning; the next calls then walk through selecting and
        // viewing again to reach interacting.
        viewing_.RescanBox();
        Assert.Equal(scanning, rig.Flow.CurrentState);
        rig[scanning].Done();
        display.onDogSelected.Invoke(new DogData());
        detector.onDogInView!.Invoke();
        Assert.Equal(interacting, rig.Flow.CurrentState);

        // The button press on the component reaches the flow through the interact communicator and
        // takes the select_dog exit, not the ordinary step to selfie.
        interaction.SelectDogButtonPressed();
        Assert.Equal(selecting, rig.Flow.CurrentState);
        display.onDogSelected.Invoke(new DogData());
        detector.onDogInView.Invoke();
        // The same id as in viewing, but looked up among interacting's own exits.
        interacting_.RescanBox();
        Assert.Equal(scanning, rig.Flow.CurrentState);
        Assert.Empty(rig.Errors());
    }

    [Fact]
    public void The_tutorial_communicator_completes_with_the_tutorial()
    {
        TutorialManager tutorialManager = null!;
        using var rig = new FlowRig(states =>
        {
            var node = new Node("Tutorial");
            tutorialManager = node.AddComponent<TutorialManager>();
            // Given no manager, the communicator uses the one on its own node.
            states[(int)tutorial].stateCommunicator = node.AddComponent<TutorialStateCommunicator>();
        });
        rig.Host.Step();
        rig[loading].Done();

        // A manager with no content assigned finishes on the first advance, so one call completes
        // the state.
        tutorialManager.AdvanceTutorial();

        Assert.Equal(scanning, rig.Flow.CurrentState);
    }

    [Fact]
    public void Communicators_report_the_components_content_gave_them_not_the_ones_beside_them()
    {
        DogDisplayManager display = null!;
        DogInViewDetector detector = null!;
        TutorialManager tutorialManager = null!;
        InteractionManager interaction = null!;
        using var rig = new FlowRig(states =>
        {
            // The components that will raise events live on a different node from the
            // communicators, so finding them by looking on the own node is impossible.
            var parts = new Node("Given parts");
            display = parts.AddComponent<DogDisplayManager>();
            detector = parts.AddComponent<DogInViewDetector>();
            tutorialManager = parts.AddComponent<TutorialManager>();
            var d = display;
            interaction = parts.AddComponent<InteractionManager>(m => m.dogManager = d);
            // Decoys of every kind beside the communicators: content data wins over them.
            var flow = new Node("Communicators");
            flow.AddComponent<DogDisplayManager>();
            flow.AddComponent<DogInViewDetector>();
            flow.AddComponent<TutorialManager>();
            flow.AddComponent<InteractionManager>();
            var (t, dd, dt, im) = (tutorialManager, display, detector, interaction);
            states[(int)tutorial].stateCommunicator = flow.AddComponent<TutorialStateCommunicator>(c => c.tutorialManager = t);
            states[(int)selecting].stateCommunicator = flow.AddComponent<SelectionStateCommunicator>(c => c.dogDisplayManager = dd);
            states[(int)viewing].stateCommunicator = flow.AddComponent<ViewingStateCommunicator>(c => c.inViewDetector = dt);
            states[(int)interacting].stateCommunicator = flow.AddComponent<InteractStateCommunicator>(c => c.interactionManager = im);
            // Needed for the last step: without this exit the press would move the flow forward to
            // selfie instead of back to selecting.
            states[(int)interacting].stateTargets = [new StateTarget("select_dog", selecting)];
        });
        rig.Host.Step();
        rig[loading].Done();

        // From here only the given components raise events. A communicator that listened to the
        // decoy beside it would hear nothing, and the flow would stay where it is.
        tutorialManager.AdvanceTutorial();
        Assert.Equal(scanning, rig.Flow.CurrentState);
        rig[scanning].Done();
        display.onDogSelected!.Invoke(new DogData());
        Assert.Equal(viewing, rig.Flow.CurrentState);
        detector.onDogInView!.Invoke();
        Assert.Equal(interacting, rig.Flow.CurrentState);
        interaction.SelectDogButtonPressed();
        Assert.Equal(selecting, rig.Flow.CurrentState);
    }
}
