/*
 * Checks how the state machine moves: in order, backwards, through named exits, and when a state
 * that is not current asks for a change. Each test builds a FlowRig, completes states by hand
 * through its indexer, and compares the current state, the journal of entries and exits, and the
 * logged errors. Completing a state that is not current only marks it, and the flow then passes
 * through it on its next visit, so the order of the Done calls decides the result.
 */
using Kestrel.Dogs.Flow;
using static Kestrel.Dogs.Flow.ApplicationStates;

namespace Kestrel.Dogs.Tests.Flow;

public sealed class ApplicationStateManagerTests
{
    /// <summary>
    /// Completes the states in the order given. Each one has to be current when its turn comes,
    /// otherwise it is only marked and the flow ends elsewhere.
    /// </summary>
    private static void Walk(FlowRig rig, params ApplicationStates[] states)
    {
        foreach (var s in states) rig[s].Done();
    }

    [Fact]
    public void Each_completion_steps_to_the_next_state_and_the_first_state_is_not_entered_at_start()
    {
        using var rig = new FlowRig();
        Assert.Equal(loading, rig.Flow.CurrentState);
        Assert.Empty(rig.Journal);

        Walk(rig, loading, tutorial, scanning);

        Assert.Equal(selecting, rig.Flow.CurrentState);
        Assert.Equal(["-loading", "+tutorial", "-tutorial", "+scanning", "-scanning", "+selecting"], rig.Journal);
        Assert.Contains("ApplicationStateManager: New State: selecting", rig.Host.LogSink.Lines);
    }

    [Fact]
    public void A_dog_chosen_before_selecting_passes_selecting_in_the_same_step()
    {
        using var rig = new FlowRig();
        Walk(rig, loading, tutorial);
        // Scanning is not reached yet, so this sets selecting's flag without moving the flow.
        rig[selecting].Done();
        Assert.Equal(scanning, rig.Flow.CurrentState);

        rig[scanning].Done();

        Assert.Equal(viewing, rig.Flow.CurrentState);
        // One Done on scanning causes two steps: selecting is entered, its flag is found set, and
        // it is left for viewing at once. Its enter and leave events still both run.
        Assert.Equal(["+selecting", "-selecting", "+viewing"], rig.Journal.TakeLast(3));
        var selectingController = rig.Flow.states[(int)selecting].stateController!;
        Assert.False(selectingController.stateActive);
        Assert.True(rig.Flow.states[(int)viewing].stateController!.stateActive);
    }

    [Fact]
    public void Stepping_forward_from_selfie_leaves_and_enters_it_again_and_its_controller_then_ignores_completions()
    {
        using var rig = new FlowRig();
        Walk(rig, loading, tutorial, scanning, selecting, viewing, interacting);
        Assert.Equal(selfie, rig.Flow.CurrentState);
        rig.Journal.Clear();

        // Selfie is the last entry, so a step forward has nowhere further to go and enters the
        // same entry again.
        rig[selfie].Done();
        Assert.Equal(["-selfie", "+selfie"], rig.Journal);
        Assert.False(rig.Flow.states[(int)selfie].stateController!.stateActive);

        // The controller is inactive after re-entering, so this completion adds nothing and the
        // journal stays at two entries.
        rig[selfie].Done();
        Assert.Equal(2, rig.Journal.Count);

        // Asks the manager itself, which does not depend on the controller being active, so the
        // journal grows from two entries to four.
        rig.Flow.CompleteCurrentState();
        Assert.Equal(["-selfie", "+selfie", "-selfie", "+selfie"], rig.Journal);
        Assert.Equal(selfie, rig.Flow.CurrentState);
    }

    [Fact]
    public void Named_exits_run_their_trigger_first_and_jump_clearing_the_target_flag()
    {
        var order = new List<string>();
        using var rig = new FlowRig(states =>
        {
            var rescan = new StateTarget("rescan_box", scanning);
            rescan.stateData.triggerEvent.AddPersistentListener(() => order.Add("trigger"));
            states[(int)interacting].stateTargets = [new StateTarget("select_dog", selecting), rescan];
            states[(int)scanning].disableEvents.AddPersistentListener(() => order.Add("scanning left"));
        });
        Walk(rig, loading, tutorial, scanning, selecting, viewing);
        // The walk has already left scanning once, so that record is dropped before the jump is
        // tested.
        order.Clear();
        // Completed in advance, but the jump makes the user anchor the dog again.
        rig[scanning].thisState!.stateComplete = true;

        rig[interacting].Exit("rescan_box");

        // Had the old flag survived the jump, scanning would have been passed through and
        // "scanning left" would follow "trigger" here.
        Assert.Equal(["trigger"], order);
        Assert.Equal(scanning, rig.Flow.CurrentState);
        Assert.True(rig.Flow.states[(int)scanning].stateController!.stateActive);
        Assert.False(rig.Flow.states[(int)scanning].stateController!.stateComplete);
        // The state left by the jump is no longer the active one.
        Assert.False(rig.Flow.states[(int)interacting].stateController!.stateActive);

        // Walks forward to interacting again so that its other exit can be tried.
        rig[scanning].Done();
        rig[selecting].Done();
        rig[viewing].Done();
        rig[interacting].Exit("select_dog");
        Assert.Equal(selecting, rig.Flow.CurrentState);
        Assert.Empty(rig.Errors());
    }

    [Fact]
    public void A_missing_exit_id_is_logged_and_steps_forward()
    {
        using var rig = new FlowRig();
        Walk(rig, loading, tutorial, scanning, selecting);

        // Viewing has no named exits in this rig, so the lookup fails and the flow takes the
        // ordinary step to interacting.
        rig[viewing].Exit("rescan_box");

        Assert.Equal(interacting, rig.Flow.CurrentState);
        Assert.Equal(["ApplicationStateManager::ProcessStep: Unable to find target with id: rescan_box"], rig.Errors());
    }

    [Fact]
    public void A_change_from_a_state_that_is_not_current_is_refused_with_both_names()
    {
        using var rig = new FlowRig();
        Walk(rig, loading, tutorial, scanning, selecting);
        rig.Journal.Clear();

        // The first argument names the state that asks and the second is the index move to
        // perform. Viewing is current, so the move is not carried out and no enter or leave event
        // runs.
        rig.Flow.ChangeState(interacting, rig.Flow.IncreaseCurrentIndex);
        rig.Flow.StepForward(selecting);

        Assert.Equal(viewing, rig.Flow.CurrentState);
        Assert.Empty(rig.Journal);
        Assert.Equal(
        [
            "ApplicationStateManager::interacting trying to change state, while in viewing",
            "ApplicationStateManager::selecting trying to change state, while in viewing",
        ], rig.Errors());
    }

    [Fact]
    public void An_exit_raised_by_a_state_that_is_not_current_runs_its_trigger_and_is_then_refused()
    {
        int triggered = 0;
        using var rig = new FlowRig(states =>
        {
            var target = new StateTarget("select_dog", selecting);
            target.stateData.triggerEvent.AddPersistentListener(() => triggered++);
            states[(int)viewing].stateTargets = [target];
        });
        Walk(rig, loading, tutorial, scanning, selecting);

        // Viewing is current, not interacting. The trigger count of 1 with an unchanged state
        // shows that the trigger runs before the check on who is asking.
        rig[interacting].Exit("select_dog");

        Assert.Equal(1, triggered);
        Assert.Equal(viewing, rig.Flow.CurrentState);
        Assert.Equal(["ApplicationStateManager::interacting trying to change state, while in viewing"], rig.Errors());
        // The refusal does not take back the completion that the exit recorded.
        Assert.True(rig[interacting].thisState!.stateComplete);
    }

    [Fact]
    public void A_fixed_successor_replaces_the_next_state()
    {
        // Without a fixed successor, selfie would enter itself again, so arriving at interacting
        // can only come from this setting.
        using var rig = new FlowRig(states => states[(int)selfie].targetState = new NullableApplicationState { set = true, targetState = interacting });
        Walk(rig, loading, tutorial, scanning, selecting, viewing, interacting);

        rig[selfie].Done();

        Assert.Equal(interacting, rig.Flow.CurrentState);
    }

    [Fact]
    public void Stepping_backward_clears_the_flag_of_the_state_entered_except_loading()
    {
        using var rig = new FlowRig();
        Walk(rig, loading, tutorial);
        // Set by hand so that the step back has a flag to clear.
        rig[tutorial].thisState!.stateComplete = true;
        rig[scanning].thisState!.StepBackward();
        Assert.Equal(tutorial, rig.Flow.CurrentState);
        Assert.False(rig[tutorial].thisState!.stateComplete);

        rig[loading].thisState!.stateComplete = true;
        // Goes back to loading, whose kept flag sends the flow straight on to tutorial.
        rig[tutorial].thisState!.StepBackward();
        // Loading keeps its flag, so it passes again at once.
        Assert.Equal(tutorial, rig.Flow.CurrentState);
        rig[tutorial].thisState!.StepBackward();
        // Whether the step back rests on loading (0) or passes on to tutorial (1), one decrement
        // must give 0 and not a negative index.
        rig.Flow.DecrementCurrentIndex();
        Assert.Equal(0, rig.Flow.currentIndex);
    }

    [Fact]
    public void Hooking_up_a_communicator_fills_only_an_empty_entry_and_SetupStates_names_the_entries()
    {
        using var rig = new FlowRig();
        var spare = rig.Flow.Node.AddComponent<HandCommunicator>();
        // The tutorial entry already has a communicator, so the spare one is turned away and gets
        // no controller.
        rig.Flow.HookupStateCommunicator(spare, tutorial);
        Assert.Null(spare.thisState);

        rig.Flow.states[(int)selfie].stateCommunicator = null;
        rig.Flow.HookupStateCommunicator(spare, selfie);
        Assert.Same(rig.Flow.states[(int)selfie].stateController, spare.thisState);

        // Spoils entry 3 on purpose. SetupStates takes both values from the position in the array,
        // and position 3 is selecting.
        rig.Flow.states[3].state = loading;
        rig.Flow.states[3].stateName = "";
        rig.Flow.SetupStates();
        Assert.Equal((selecting, "selecting"), (rig.Flow.states[3].state, rig.Flow.states[3].stateName));
    }

    [Fact]
    public void A_state_left_backwards_only_marks_itself_done_for_its_next_visit()
    {
        using var rig = new FlowRig();
        Walk(rig, loading, tutorial);
        rig.Flow.states[(int)scanning].stateController!.StepBackward();
        Assert.Equal(tutorial, rig.Flow.CurrentState);

        // Scanning's communicator reports after the flow went back: nothing steps now.
        rig[scanning].Done();
        Assert.Equal(tutorial, rig.Flow.CurrentState);
        Assert.Empty(rig.Errors());
        // Completed in advance: the next visit passes through it.
        rig[tutorial].Done();
        Assert.Equal(selecting, rig.Flow.CurrentState);
    }
}
