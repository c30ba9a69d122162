/*
 * Steps a small game frame by frame and compares what its letters and bonuses do with what their
 * animators report. Controller turns the demo's generated animation data into a working
 * controller, and Game builds a two-word game around it. The tests that time a hop or its dust
 * read JumpInfo before stepping the host, because a letter moves by the state its animator reached
 * at the end of the previous step. The voice tests give clips chosen lengths through Clip and
 * watch which one the audio source holds as time passes.
 */
using System.Numerics;
using ArTolvik.Content.Demo.Games;
using ArTolvik.Content.Models;
using ArTolvik.Games.Alphabet;
using ArTolvik.Platform;
using ArTolvik.Platform.Animation;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;

namespace ArTolvik.Tests.Games;

/// <summary>
/// The hoppers driven by the demo's own animator controllers on the headless host: the hop follows the jump
/// state's cycle, the reactions reach their states, landings puff; and the picture game's voice sequence.
/// </summary>
public sealed class AlphabetHopTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>The demo's controller for letters or bonuses, read the way a bundle's description is.</summary>
    public static AnimatorController Controller(bool bonus)
    {
        // Names pass through unchanged, so the clip names in the controller match the dictionary's
        // keys. A name without a clip resolves to null, while two clips of one name would make
        // ToDictionary throw.
        var (controller, clips) = HopperAnimations.Build(bonus, name => name);
        var parsed = clips.ToDictionary(c => c.Name, c => AnimationJson.ParseClip(c.Json));
        return AnimationJson.ParseController(controller, name => parsed.GetValueOrDefault(name));
    }

    /// <summary>
    /// Minimum and maximum are both three jumps, and the box reaches one unit each way against
    /// jumps of 0.02, so its walls are far from a letter starting at the centre. With animated
    /// false both controllers stay unset. The component wakes at the closing SetActive(true), once
    /// its fields are assigned.
    /// </summary>
    public static AlphabetGame Game(int seed = 3, float timePerLetter = 10f, bool animated = true)
    {
        var go = new GameObject("Alphabet");
        go.SetActive(false);
        var game = go.AddComponent<AlphabetGame>();
        game.seed = seed;
        game.jumpingGameTimePerLetter = timePerLetter;
        game.bonusSpawnsPerSecond = 0f;
        game.words = new[]
        {
            new AlphabetGameWordDatabase.Word { english = "BEE", italian = "APE", french = "ABEILLE", german = "BIENE", spanish = "ABEJA" },
            new AlphabetGameWordDatabase.Word { english = "CAT", italian = "GATTO", french = "CHAT", german = "KATZE", spanish = "GATO" },
        };
        game.languages = new[] { new AlphabetGameWordDatabase.Language { languageId = "IT", letters = new[] { "A", "P", "E", "G", "T", "O" } } };
        foreach (var c in "APEGTO")
            game.letterModels.Add(new AlphabetGame.LetterModel { letter = c.ToString(), model = new ModelAsset(GlbWriter.Write(ProceduralModels.Letters(c.ToString()))) });
        // The curve maps time within the jump cycle to the share of the distance covered, so each
        // key becomes a vector of time and value.
        game.movementConfiguration = new LetterMovementConfiguration
        {
            minJumps = 3, maxJumps = 3, jumpDistance = 0.02f,
            movementCurveKeys = HopperAnimations.MovementCurve.Select(k => new Vector2(k.Time, k.Value)).ToList(),
        };
        game.boundsMin = new Vector3(-1, 0, -1);
        game.boundsMax = new Vector3(1, 0, 1);
        if (animated)
        {
            game.letterAnimator = Controller(false);
            game.bonusAnimator = Controller(true);
        }
        game.source = go.AddComponent<AudioSource>();
        game.source.PlayOnAwake = false;
        go.SetActive(true);
        return game;
    }

    /// <summary>
    /// The configured distance is for a letter of scale 1: 0.02 at a scale of 0.5 is a hop of 0.01.
    /// </summary>
    private static float Step(LetterHandler l) => l.movementConfiguration.jumpDistance * l.Transform.LocalScale.Z;

    /// <summary>Whether the animator shows the jump state (current or blended in), and its normalised time.</summary>
    private static (bool InJump, float Time) JumpInfo(Animator a)
    {
        // The current state is asked first, so a letter blending out of its jump still counts as
        // jumping; one blending in is found through the next state. The whole part of the time
        // counts finished cycles, so 1.25 is a quarter into the second.
        var current = a.GetCurrentAnimatorStateInfo(0);
        if (current.IsName("JumpLoop")) return (true, current.NormalizedTime);
        var next = a.GetNextAnimatorStateInfo(0);
        return next.IsName("JumpLoop") ? (true, next.NormalizedTime) : (false, 0f);
    }

    /// <summary>
    /// Covers eight seconds at 60 and at 20 frames a second, so the path must not depend on the
    /// frame rate. Start and end are noted on the first jump frame and the start is cleared on
    /// landing, which measures each hop on its own.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void Each_hop_follows_the_jump_states_cycle_through_the_curve_never_teleports_and_lands_on_its_end(float dt)
    {
        var game = Game();
        host.Step();
        var letter = game.SpawnLetter('A', Vector3.Zero, true)!;
        var animator = letter.GetComponent<Animator>()!;
        var curve = letter.movementConfiguration.movementCurve;
        var step = Step(letter);
        Vector3? start = null;
        var end = Vector3.Zero;
        var landed = 0;
        var checkedFrames = 0;
        for (var frame = 0; frame < (int)(8 / dt); frame++)
        {
            // What the hop reads this frame is what the animator decided at the end of the last one.
            var (inJump, t) = JumpInfo(animator);
            var before = letter.Transform.LocalPosition;
            if (inJump && start is null)
            {
                start = before;
                // The end is noted now, so the landing is checked against this hop's line even if
                // the letter has since been given another.
                end = letter.moveLine.endLine;
            }
            host.Step(1, dt);
            var after = letter.Transform.LocalPosition;
            // A hop of 0.02 may cover at most 0.007 in one frame, which catches a snap straight to
            // the end.
            Assert.True(Vector3.Distance(before, after) <= 0.35f * step, $"moved {Vector3.Distance(before, after) / step:0.00} of a jump in one frame");
            if (start is not { } s) continue;
            if (inJump)
            {
                // Within the first cycle the letter stands at the start plus the curve's share of
                // the way: a curve value of 0.5 puts it 0.01 along a 0.02 hop. The clamp stops an
                // overshooting curve from carrying it past either end. From a full cycle on, it
                // holds its place until the animator leaves the state.
                var expected = t < 1 ? s + (end - s) * Math.Clamp(curve.Evaluate(t - MathF.Floor(t)), 0, 1) : before;
                Assert.True(Vector3.Distance(expected, after) < 1e-5f, $"at cycle {t:0.000} the letter is {Vector3.Distance(expected, after)} off its curve");
                checkedFrames++;
            }
            else
            {
                // Out of the jump state the hop has landed exactly on its line's end.
                Assert.Equal(end, after);
                // Without this, a line of almost no length would pass as a landing.
                Assert.True(Vector3.Distance(s, end) > 0.99f * step);
                landed++;
                start = null;
            }
        }
        Assert.True(landed >= 4, $"only {landed} hops in 8 seconds");
        // At 0.4 seconds a hop this asks for an average of 24 followed frames at 60 frames a
        // second, or 8 at 20.
        Assert.True(checkedFrames >= landed * 0.4f / dt, "the hops went by too fast to have followed a cycle");
    }

    [Fact]
    public void A_hopper_without_a_jump_animation_stays_put_rather_than_landing_its_run_at_once()
    {
        var game = Game(animated: false);
        host.Step();
        var letter = game.SpawnLetter('A', Vector3.Zero, true)!;
        host.StepSeconds(3f);
        // With no controller there is no jump cycle to pace the move, so the letter waits at its
        // exact starting point.
        Assert.Equal(Vector3.Zero, letter.Transform.LocalPosition);
    }

    [Fact]
    public void Every_landing_plays_the_dust_through_the_jump_animations_event()
    {
        var game = Game();
        host.Step();
        var letter = game.SpawnLetter('A', Vector3.Zero, true)!;
        var animator = letter.GetComponent<Animator>()!;
        var dust = letter.GetComponentInChildren<Platform.Particles.ParticleSystem>()!;
        var events = 0;
        var puffs = 0;
        var lastCount = 0;
        var lastTime = 0f;
        // Landings are counted from the animator's events and puffs from the particle count, two
        // separate sources whose totals must agree at the end.
        animator.EventFired += e =>
        {
            if (e.FunctionName == "JumpAnimationEnded") events++;
        };
        for (var i = 0; i < 600; i++)
        {
            var (inJump, t) = JumpInfo(animator);
            // Read before the step, so it is the cycle time that the burst came from.
            if (inJump) lastTime = t;
            host.Step();
            // Particles also die off between frames, so a burst is taken as a rise of five or more
            // in one step. The % 1 below drops finished cycles, 1.8 becoming 0.8.
            if (dust.ParticleCount >= lastCount + 5)
            {
                puffs++;
                // The puff comes as the letter touches down, not at take-off.
                Assert.InRange(lastTime % 1, 0.7f, 0.9f);
            }
            lastCount = dust.ParticleCount;
        }
        Assert.True(events >= 4, $"{events} landings");
        Assert.Equal(events, puffs);
    }

    /// <summary>
    /// Pairs a MovementHandler method with the animator state it must lead to. The method is called
    /// by name through reflection, so a rename shows up when the test runs, not when it compiles.
    /// </summary>
    public static TheoryData<string, string> Reactions => new()
    {
        { "PickUp", "Terror" },
        { "BeHappy", "Happy" },
        { "BeSad", "Sad" },
    };

    [Theory]
    [MemberData(nameof(Reactions))]
    public void A_reaction_in_mid_hop_sets_its_parameters_and_reaches_its_state(string reaction, string state)
    {
        var game = Game();
        host.Step();
        var letter = game.SpawnLetter('A', Vector3.Zero, true)!;
        var animator = letter.GetComponent<Animator>()!;
        // Waits until the letter is well into a hop, so that one which carried on after the
        // reaction would show in the position check.
        Assert.True(host.RunUntil(() => JumpInfo(animator).InJump && JumpInfo(animator).Time > 0.3f, 600));
        typeof(MovementHandler).GetMethod(reaction)!.Invoke(letter, null);
        // The parameters are read before the next step, because the animator uses up the sad
        // trigger as it changes state.
        Assert.False(animator.GetBool("jump"));
        switch (reaction)
        {
            case "PickUp":
                Assert.True(animator.GetBool("terror"));
                Assert.False(animator.GetBool("happy"));
                break;
            case "BeHappy":
                Assert.True(animator.GetBool("happy"));
                break;
            case "BeSad":
                Assert.False(animator.GetBool("terror"));
                Assert.False(animator.GetBool("happy"));
                Assert.True(animator.GetBool("sad"));
                break;
        }
        var at = letter.Transform.LocalPosition;
        host.StepSeconds(0.3f);
        Assert.Equal(state, animator.GetCurrentAnimatorStateInfo(0).Name);
        // The reaction stops the hop where it was.
        Assert.Equal(at, letter.Transform.LocalPosition);
        if (reaction == "BeSad")
        {
            // The trigger is spent by the way into the state, and the letter straightens up after its droop.
            Assert.False(animator.GetBool("sad"));
            host.StepSeconds(1.6f);
            Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);
        }
        // Let go, it hops again: the fright and the cheer are over.
        letter.RandomMove(game.boundsMin, game.boundsMax);
        Assert.False(animator.GetBool("terror"));
        Assert.False(animator.GetBool("happy"));
        Assert.True(host.RunUntil(() => JumpInfo(animator).InJump, 600));
    }

    [Fact]
    public void The_hop_squashes_lifts_and_stretches_the_letters_body()
    {
        var game = Game();
        host.Step();
        var letter = game.SpawnLetter('A', Vector3.Zero, true)!;
        var animator = letter.GetComponent<Animator>()!;
        var body = letter.Transform.Find("Body")!;
        // These are the values of an undisturbed body, so one that is not animated keeps 1, 1 and
        // 0 and fails all three ranges.
        float minScaleY = 1, maxScaleY = 1, maxLift = 0;
        for (var i = 0; i < 300; i++)
        {
            host.Step();
            // Frames outside the jump are left out so that another state's pose cannot widen the
            // figures.
            if (!JumpInfo(animator).InJump) continue;
            minScaleY = MathF.Min(minScaleY, body.LocalScale.Y);
            maxScaleY = MathF.Max(maxScaleY, body.LocalScale.Y);
            maxLift = MathF.Max(maxLift, body.LocalPosition.Y);
        }
        Assert.InRange(minScaleY, 0.7f, 0.85f);
        Assert.InRange(maxScaleY, 1.1f, 1.25f);
        Assert.InRange(maxLift, 0.1f, 0.2f);
    }

    /// <summary>
    /// The four bytes carry no real sound: the timing goes by the length, and the look-ups go by
    /// the name.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(new byte[4], "wav") { Name = name, Length = seconds };

    /// <summary>
    /// Sorts the extra clips by the length of their names: one character makes a letter clip, more
    /// make a word clip, so p is a letter and ape a word.
    /// </summary>
    private static AlphabetGameWordDatabase.LocalizedAudioClip Italian(AudioClip correct, AudioClip wrong, params AudioClip[] others) => new()
    {
        locale = "IT",
        imageGameCorrect = correct,
        imageGameWrong = wrong,
        whatBeginsWithClips = others.Where(c => c.Name.Length > 1).ToList(),
        lettersClips = others.Where(c => c.Name.Length == 1).ToList(),
    };

    [Fact]
    public void A_right_picture_stops_the_voice_says_the_praise_waits_its_length_then_says_the_word()
    {
        var correct = Clip("bravo", 0.5f);
        var wrong = Clip("no", 0.3f);
        var ape = Clip("ape", 0.6f);
        var gatto = Clip("GATTO", 0.6f);
        var game = Game();
        game.localizedClips = new[] { Italian(correct, wrong, ape, gatto) };
        var source = game.source!;
        host.Step();
        // The game was already active when it got its clips, so they are handed to its database as
        // well before a letter is chosen.
        game.Database.localizedClips = game.localizedClips;
        game.SetLocale("IT");
        game.SetImageGame();
        game.SetChosenLetter("A");
        var right = Enumerable.Range(0, AlphabetOverlay.PictureCount).First(i => game.Overlay.PictureWord(i) == "BEE");
        var other = Enumerable.Range(0, AlphabetOverlay.PictureCount).First(i => game.Overlay.PictureWord(i) == "CAT");
        // A wrong tap leaves the round open, so the right one still counts. That comes 0.1 seconds
        // into the 0.3-second wrong clip and must cut it off.
        game.ImageGameClicked(other);
        Assert.Same(wrong, source.Clip);
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.1f);
        game.ImageGameClicked(right);
        host.Step();
        Assert.Same(correct, source.Clip);
        // The praise lasts 0.5 seconds: after about 0.4 it still holds the source, and after about
        // 0.55 the word has followed.
        host.StepSeconds(0.4f);
        Assert.Same(correct, source.Clip);
        host.StepSeconds(0.15f);
        // The word is looked up by its Italian form, whatever case its clip is named in.
        Assert.Same(ape, source.Clip);
        Assert.True(source.IsPlaying);
        // The round is over, so another tap must not start the praise again over the word.
        game.ImageGameClicked(right);
        Assert.Same(ape, source.Clip);
    }

    [Theory]
    [InlineData("A", "a")]
    [InlineData("A", "A")]
    [InlineData("G", "g")]
    public void Letter_discovery_says_the_letter_whatever_the_case_of_the_button_and_the_clip(string button, string clipName)
    {
        var said = Clip(clipName, 0.4f);
        // The decoy comes before the right clip in the list, so a look-up that simply took the
        // first letter clip would fail.
        var decoy = Clip("p", 0.4f);
        var game = Game();
        game.localizedClips = new[] { Italian(Clip("bravo", 0.5f), Clip("no", 0.3f), decoy, said) };
        host.Step();
        game.Database.localizedClips = game.localizedClips;
        game.SetLocale("IT");
        game.SetLetterDiscoveryGame();
        game.SetChosenLetter(button);
        Assert.Same(said, game.source!.Clip);
        Assert.True(game.source.IsPlaying);
        Assert.Same(said, game.Database.GetLetterClip("IT", button.ToLowerInvariant()));
        Assert.Equal("Happy", WaitForState(game.SpawnedLetter!));
    }

    private string WaitForState(LetterHandler letter)
    {
        // Gives the blend time to finish; until then the state being left is still the current one
        // and the new state is listed as next.
        host.StepSeconds(0.3f);
        return letter.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).Name;
    }

    /// <summary>
    /// German has no clip of its own here and gets the English one. The test calls just the page,
    /// and the handler reacts as its child, so it is parented and given its clips before it is
    /// switched on.
    /// </summary>
    [Theory]
    [InlineData(ArTolvik.Localisation.SystemLanguage.Italian, true)]
    [InlineData(ArTolvik.Localisation.SystemLanguage.German, false)]
    public void The_page_instruction_follows_the_pages_tracking_once_and_again_after_being_cut_off(ArTolvik.Localisation.SystemLanguage language, bool italian)
    {
        ArTolvik.Localisation.LanguageManager.SetLanguage(language);
        var page = new GameObject("Page").AddComponent<ArTolvik.Ar.CustomTrackEvents>();
        var go = new GameObject("Instruction");
        go.Transform.SetParent(page.Transform, false);
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        var handler = go.AddComponent<AlphabetGameAudioHandler>();
        handler.source = source;
        handler.itClip = Clip("istruzioni", 2f);
        handler.enClip = Clip("instructions", 2f);
        go.SetActive(true);
        host.Step();
        var clip = italian ? handler.itClip : handler.enClip;

        page.OnTrackingFound();
        Assert.Same(clip, source.Clip);
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.5f);
        // Lost while speaking: it stops, and the next find says it again from the start.
        page.OnTrackingLost();
        Assert.False(source.IsPlaying);
        page.OnTrackingFound();
        Assert.True(source.IsPlaying);
        Assert.Equal(2, handler.Plays);
        host.StepSeconds(2.5f);
        Assert.False(source.IsPlaying);
        // Heard to the end, it stays quiet on later finds.
        page.OnTrackingLost();
        page.OnTrackingFound();
        Assert.False(source.IsPlaying);
        Assert.Equal(2, handler.Plays);
    }

    [Fact]
    public void A_bonus_hops_with_the_bonus_animator_and_spins_its_body()
    {
        var game = Game();
        // The shape does not matter here, so the bonus borrows the letter A's model.
        game.bonusModels.Add(new AlphabetGame.BonusModel { bonusType = AlphabetGameBonusType.FreezeTime, model = game.letterModels[0].model });
        host.Step();
        // The game was built with a rate of zero, so the rate is raised on the live rules, then
        // dropped to zero again once a bonus is there.
        game.Rules.bonusSpawnsPerSecond = 30f;
        game.SetLocale("IT");
        game.BeginJumpingLettersGame();
        Assert.True(host.RunUntil(() => game.GetComponentsInChildren<BonusHandler>().Length > 0, 600));
        game.Rules.bonusSpawnsPerSecond = 0f;
        var bonus = game.GetComponentsInChildren<BonusHandler>()[0];
        var animator = bonus.GetComponent<Animator>()!;
        Assert.Same(game.bonusAnimator, animator.Controller);
        var body = bonus.Transform.Find("Body")!;
        // Collects the 45-degree sectors the body has faced; a yaw of 100 falls in sector 2. Six
        // different sectors show a real spin and not a wobble, and the bonus must also be in its
        // jump when the wait ends.
        var turns = new HashSet<int>();
        Assert.True(host.RunUntil(() =>
        {
            turns.Add((int)(Mathf.ToEuler(body.LocalRotation).Y / 45));
            return JumpInfo(animator).InJump && turns.Count >= 6;
        }, 900));
    }
}
