/*
 * Walks the player through cards by number: OnFirstFrame opens the first, ShowInstruction closes
 * the acknowledged one, and ShowNextMsg opens the next or completes the task.
 */
using System.Collections;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Level;

/// <summary>Shows teaching messages one at a time; after the last one it counts as a completed objective.</summary>
public sealed class GameTutorial : Behaviour
{
    public List<SceneObject> Instruction = [];
    public SceneObject? MsgPanel;
    public bool nextMsg;
    /// <summary>
    /// 1-based number of the card awaiting acknowledgement; RideHold stops holding the bikes for
    /// this lesson once it exceeds Instruction.Count.
    /// </summary>
    public int x;

    protected override void OnFirstFrame()
    {
        MsgPanel?.SetActive(true);
        if (Instruction.Count > 0) Instruction[0].SetActive(true);
        nextMsg = true;
        x += 1;
    }

    /// <summary>The player acknowledged message number <paramref name="count"/> (1-based).</summary>
    public void ShowInstruction(int count)
    {
        // Ignores repeated or out-of-turn acknowledgements, so no second routine starts during the
        // wait.
        if (!nextMsg || count != x) return;
        x = count + 1;
        Clock.Scale = 1f;
        MsgPanel?.SetActive(false);
        if (count - 1 < Instruction.Count) Instruction[count - 1].SetActive(false);
        nextMsg = false;
        StartRoutine(ShowNextMsg(count));
    }

    private IEnumerator ShowNextMsg(int n)
    {
        yield return new WaitSeconds(3f);
        // The 1-based n is also the next card's index: with 3 cards, 2 opens Instruction[2] and 3
        // completes.
        if (n == Instruction.Count)
        {
            Vrn_GameManager.Instance.TaskComplete();
            yield break;
        }
        MsgPanel?.SetActive(true);
        Instruction[n].SetActive(true);
        nextMsg = true;
    }
}
