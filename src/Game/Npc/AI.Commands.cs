using System.Numerics;
using Engine.Audio;
using Game.Speech;

namespace Game.Npc;

// The player's orders: the use action toggles following and staying (and a long run of quick uses earns a joke),
// and move orders send the NPC to a place.
public sealed partial class AI
{
    private const float CommandRepeatSeconds = 0.5f;
    private const float JokeGapSeconds = 0.5f;
    private const float CommandTurnSpeed = 10f;
    private const float CommandTurnSeconds = 2f;

    /// <summary>
    /// The player's use action on this NPC. A friendly NPC with <see cref="followOnUse"/> turns to the player and
    /// switches between following and staying where it stands, with a voice line unless a joke is playing; uses within
    /// 0.5 s of the last accepted one change nothing. Every use also counts toward the joke: the
    /// (<see cref="jokeActivate"/> + 1)-th use of a run whose uses each follow the last by less than 0.5 s plays it.
    /// </summary>
    public void CommandNPC()
    {
        float now = Time.Now;
        if (factionNum == 1 && followOnUse && now > commandedTime + CommandRepeatSeconds)
        {
            orderedMove = false;
            cancelRotate = false;
            commandedTime = now;
            if (attackFinished && !turning && playerTransform is not null)
            {
                StopRoutine(nameof(RotateTowards));
                StartDetachedRoutine(RotateTowards(playerTransform.Position, CommandTurnSpeed, CommandTurnSeconds, false), nameof(RotateTowards));
            }
            bool jokeOn = jokeFx is not null && now <= jokePlaying + jokeFx.Length;
            if (followPlayer)
            {
                if ((stayFx1 is not null || stayFx2 is not null) && !jokeOn)
                {
                    Voice(Random.Value > 0.5f ? stayFx1 : stayFx2);
                }
                startPosition = myTransform!.Position;
                followPlayer = false;
            }
            else
            {
                if ((followFx1 is not null || followFx2 is not null) && !jokeOn)
                {
                    Voice(Random.Value > 0.5f ? followFx1 : followFx2);
                }
                followPlayer = true;
            }
        }

        if (jokeFx is null || factionNum != 1 || !followOnUse)
        {
            return;
        }
        float last;
        if (jokeCount != 0)
        {
            last = talkedTime;
        }
        else
        {
            talkedTime = now;
            last = now;
        }
        if (now < last + JokeGapSeconds)
        {
            talkedTime = now;
            jokeCount++;
            if (jokeCount > jokeActivate)
            {
                AudioClip joke = jokeFx;
                if (jokeFx2 is not null && Random.Value <= 0.5f)
                {
                    joke = jokeFx2;
                }
                Voice(joke);
                jokePlaying = now;
                jokeCount = 0;
            }
        }
        else
        {
            jokeCount = 0;
        }
    }

    /// <summary>
    /// Orders the NPC to a place: it becomes the watch post; with <paramref name="runToPos"/> the NPC runs there (an
    /// ordered move), without it only the post moves. A running turn ends at its next step.
    /// </summary>
    public void GoToPosition(Vector3 position, bool runToPos)
    {
        startPosition = position;
        orderedMove = runToPos;
        cancelRotate = true;
    }

    // A voice line on the voice source at its present volume, with a slightly varied pitch; an unset clip is silent.
    private void Voice(AudioClip? clip)
    {
        if (vocalFx is null)
        {
            return;
        }
        vocalFx.Clip = clip;
        vocalFx.Pitch = Random.Range(0.94f, 1f);
        vocalFx.SpatialBlend = 1f;
        if (clip is not null)
        {
            vocalFx.Play();
            Host.GetSystem<SubtitleSystem>().Say(Object.Name, clip);
        }
    }
}
