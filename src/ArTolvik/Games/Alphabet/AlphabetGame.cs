/*
 * Connects the rule objects, the overlay and the hopping objects of the alphabet games. Awake
 * creates the rules and the overlay; the menu methods start a game, Update drives the clock, the
 * bonuses and the dragging while a word is being built, and routines carry the timed parts such as
 * spawning, spelling and the ending. WordBuildingRules and PictureGameRules decide what counts,
 * while this class keeps the objects that show it. Spawned objects hang under spawnRoot, and the
 * letter lists point into it, so ClearSpawned empties both together. StartWordGame and
 * SetChosenLetter call EndEverything first, so that no routine of an earlier game acts on the new
 * one.
 */
using System.Numerics;
using ArTolvik.Games.Frame;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.Physics;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Games.Alphabet;

/// <summary>
/// The alphabet games on the page: pick a language, then a mode. Word building: the word's letters and some wrong
/// ones hop on the page; drag the right ones up into the word before the clock runs out, helped by bonuses.
/// Letters: pick a letter, it appears and cheers. Pictures: pick a letter, tap the picture whose word begins with it.
/// </summary>
public sealed class AlphabetGame : Component
{
    /// <summary>
    /// Hopper puts these tags on the objects and Touch picks by them, so both sides have to use the
    /// same constants.
    /// </summary>
    public const string LetterTag = "Letter";
    public const string BonusTag = "Bonus";

    /// <summary>
    /// Only the first character of letter is compared, and case matters.
    /// </summary>
    public sealed class LetterModel
    {
        public string letter = "";
        public ModelAsset? model;
    }

    /// <summary>
    /// SpawnBonus draws evenly among the entries, so a type listed twice comes up twice as often.
    /// </summary>
    public sealed class BonusModel
    {
        public AlphabetGameBonusType bonusType;
        public ModelAsset? model;
    }

    public sealed class WordPicture
    {
        public string english = "";
        public Texture2D? picture;
    }

    /// <summary>
    /// This and the next three settings are copied into the rules in Awake; changing them later
    /// does not reach a living game.
    /// </summary>
    public float jumpingGameTimePerLetter = 10f;
    public float pauseTime = 20f;
    public float bonusSpawnsPerSecond = 2f;
    public float spawnCellDistance = 0.5f;
    public float glowScattering = 4.5f;
    public float glowIntensity = 1.4f;
    public float dragDepth = 2f;
    /// <summary>The letters' and bonuses' scale on the page; their models, hop lengths and room to others are in that scale.</summary>
    public float letterScale = 1f;
    public LetterMovementConfiguration movementConfiguration = new();
    /// <summary>What the letters' and the bonuses' bodies do: hop, shiver, cheer, droop (their clips move the "Body" child).</summary>
    public Platform.Animation.AnimatorController? letterAnimator;
    public Platform.Animation.AnimatorController? bonusAnimator;
    public Color dustColour = new(0.95f, 0.88f, 0.7f, 0.9f);
    /// <summary>
    /// The two corners of the hopping box, in spawnRoot's local space. The defaults give 0.16 by
    /// 0.16 with its middle at (0, 0, -0.03), where bonuses and a single chosen letter appear.
    /// </summary>
    public Vector3 boundsMin = new(-0.08f, 0, -0.11f);
    public Vector3 boundsMax = new(0.08f, 0, 0.05f);
    /// <summary>
    /// Zero takes a generator from the clock; another value seeds it.
    /// </summary>
    public int seed;

    public AlphabetGameWordDatabase.Word[] words = Array.Empty<AlphabetGameWordDatabase.Word>();
    public AlphabetGameWordDatabase.Language[] languages = Array.Empty<AlphabetGameWordDatabase.Language>();
    public AlphabetGameWordDatabase.LocalizedAudioClip[] localizedClips = Array.Empty<AlphabetGameWordDatabase.LocalizedAudioClip>();
    public List<LetterModel> letterModels = new();
    public List<BonusModel> bonusModels = new();
    public List<WordPicture> wordPictures = new();
    public AudioSource? source;
    public AudioSource? correctSound;
    public AudioSource? wrongSound;
    public AudioSource? winSound;
    public AudioSource? lostSound;
    public AudioSource? letterSound;

    public string ChosenLocale = "EN";
    /// <summary>
    /// False for letter discovery, true for the picture game; SetChosenLetter reads it to decide
    /// what a picked letter starts.
    /// </summary>
    public bool gameType;

    private GameRandom random = GameRandom.FromClock();
    private AlphabetGameWordDatabase? database;
    private WordBuildingRules? rules;
    private PictureGameRules? pictures;
    /// <summary>
    /// One list shared by the letters and bonuses, handed to each through Join.
    /// </summary>
    private readonly List<MovementLine> lines = new();
    private readonly List<LetterHandler> correctLetters = new();
    private readonly List<LetterHandler> incorrectLetters = new();
    /// <summary>
    /// Outlives the end of a game, so that a retry can ask for the same word.
    /// </summary>
    private (string English, string Localised)? wordInfo;
    private LetterHandler? pressedLetter;
    /// <summary>
    /// The pose in spawnRoot's space at the moment of picking up, to which a rejected letter
    /// returns.
    /// </summary>
    private Vector3 pickupPosition;
    private Quaternion pickupRotation;
    private LetterHandler? spawnedLetter;
    private Action? releaseBack;
    private Transform? spawnRoot;
    private AlphabetOverlay? ui;

    public AlphabetGameWordDatabase Database => database ?? throw new InvalidOperationException("the game has not come alive");

    public WordBuildingRules Rules => rules ?? throw new InvalidOperationException("the game has not come alive");

    public PictureGameRules Pictures => pictures ?? throw new InvalidOperationException("the game has not come alive");

    public AlphabetOverlay Overlay => ui ?? throw new InvalidOperationException("the game has not come alive");

    /// <summary>
    /// Unlike the properties above, this can be asked before Awake and then says false.
    /// </summary>
    public bool jumpingPlaying => rules?.jumpingPlaying ?? false;

    public IReadOnlyList<LetterHandler> CorrectLetters => correctLetters;

    public IReadOnlyList<LetterHandler> IncorrectLetters => incorrectLetters;

    public LetterHandler? SpawnedLetter => spawnedLetter;

    protected override void Awake()
    {
        // Must come first: the database and the rules receive random.Range bound to the generator
        // of this moment, and would keep using the unseeded one if it were replaced later.
        if (seed != 0) random = new GameRandom(seed);
        database = new AlphabetGameWordDatabase(random.Range) { words = words, languages = languages, localizedClips = localizedClips };
        database.Load();
        // The last argument lets the rules ask whether a character has a model, since SpawnLetter
        // can make nothing without one.
        rules = new WordBuildingRules(random.Range, random.Range, c => ModelOf(c) is not null)
        {
            jumpingGameTimePerLetter = jumpingGameTimePerLetter, pauseTime = pauseTime,
            bonusSpawnsPerSecond = bonusSpawnsPerSecond, spawnCellDistance = spawnCellDistance,
        };
        pictures = new PictureGameRules(database, random.Range);
        spawnRoot = new GameObject("Spawned").Transform;
        spawnRoot.SetParent(Transform, false);
        ui = new AlphabetOverlay(this);
        ui.ShowLanguages();
        releaseBack = GameBackKey.Register(this, Back);
        if (ArCameraGlow() is { } glow)
        {
            glow.Scattering = glowScattering;
            glow.Intensity = glowIntensity;
            glow.Enabled = true;
        }
    }

    /// <summary>The AR camera's glow effect, when the AR camera is up and carries one.</summary>
    public static Platform.Rendering.PostEffect? ArCameraGlow() =>
        ArTolvik.Ar.ArCamera.Instance?.arCamera?.PostEffects.FirstOrDefault(e => e.Name == Platform.Rendering.PostEffect.Glow);

    /// <summary>
    /// Undoes what reaches beyond this object: the camera's glow, the back key handler and the
    /// claim on the pointer.
    /// </summary>
    protected override void OnDestroy()
    {
        if (ArCameraGlow() is { } glow) glow.Enabled = false;
        releaseBack?.Invoke();
        GamePointerClaim.Release(GameObject.Engine, this);
    }

    /// <summary>Hides an object at once and lets it go: nothing finds it again in this frame.</summary>
    private static void Remove(GameObject go)
    {
        go.SetActive(false);
        Destroy(go);
    }

    /// <summary>
    /// Null both when no entry matches and when the matching entry has no model, so callers need a
    /// single check.
    /// </summary>
    public ModelAsset? ModelOf(char c) => letterModels.FirstOrDefault(m => m.letter.Length > 0 && m.letter[0] == c)?.model;

    // Menus.

    public void SetLocale(string locale)
    {
        ChosenLocale = AlphabetGameWordDatabase.Locale(locale);
        Overlay.ShowModes();
    }

    /// <summary>Home: every game ends, the language choice comes back.</summary>
    public void HomeButton()
    {
        EndEverything();
        Overlay.ShowLanguages();
    }

    /// <summary>Back: every game ends, the mode choice comes back.</summary>
    public void BackButton()
    {
        EndEverything();
        Overlay.ShowModes();
    }

    /// <summary>
    /// Climbs one level per press: from a game to the modes, from the modes to the languages. At
    /// the languages it returns false, as there is nothing left here to go back to.
    /// </summary>
    private bool Back()
    {
        if (Overlay.Showing == AlphabetOverlay.Screen.Languages) return false;
        if (Overlay.Showing == AlphabetOverlay.Screen.Modes) HomeButton();
        else BackButton();
        return true;
    }

    /// <summary>Stops the clock, the bonuses, the drags and every routine, and clears the page.</summary>
    private void EndEverything()
    {
        // Routines stop before the page is cleared; a Spawning still running would go on adding
        // letters, and a waiting GameOver would show its result over the next screen.
        StopAllRoutines();
        Rules.Stop();
        Pictures.End();
        pressedLetter = null;
        GamePointerClaim.Release(GameObject.Engine, this);
        ClearSpawned();
    }

    private void ClearSpawned()
    {
        // Loops over a copy, because the children are being let go meanwhile.
        foreach (var child in spawnRoot!.Children.ToList()) Remove(child.GameObject);
        correctLetters.Clear();
        incorrectLetters.Clear();
        spawnedLetter = null;
    }

    // Word building.

    public void BeginJumpingLettersGame() => StartWordGame(false);

    public void RetryJumpingLettersGame() => StartWordGame(true);

    private void StartWordGame(bool retry)
    {
        EndEverything();
        // A retry keeps the last word, but draws a new one when there is none yet. If the database
        // has no word for the locale, the method ends with the page already cleared.
        if (!retry || wordInfo is null) wordInfo = Database.GetRandomWord(ChosenLocale, '\0', false);
        if (wordInfo is not { } word) return;
        var language = Database.GetLanguageDetails(ChosenLocale)?.GetLetters() ?? new List<char>();
        // Has to precede the overlay and the spawning, which read the timer text and the letters
        // prepared here.
        Rules.Prepare(word.Localised, language);
        Overlay.ShowWordGame(word.Localised, Picture(word.English), Rules.TimerText);
        StartRoutine(Spawning());
    }

    /// <summary>
    /// Brings the letters in one by one, at least 0.1 seconds apart, and starts play after the
    /// last. Twelve letters take at least 1.2 seconds, during which Update leaves the clock and the
    /// touches alone.
    /// </summary>
    private IEnumerator<object?> Spawning()
    {
        var grid = Rules.SpawnGrid();
        var letters = Rules.lettersToSpawn;
        var length = Rules.completedWord.Length;
        // The grid is in the game's own units; it is fitted into the hopping box, around its middle.
        var gridMin = grid.Aggregate(new Vector3(float.MaxValue), Vector3.Min);
        var gridMax = grid.Aggregate(new Vector3(float.MinValue), Vector3.Max);
        var gridCentre = (gridMin + gridMax) / 2;
        // The lower limit prevents a division by zero when the grid is a single cell.
        var span = MathF.Max(1e-3f, MathF.Max(gridMax.X - gridMin.X, gridMax.Z - gridMin.Z));
        // The grid's longer side fills 80% of the box's shorter one. With the default box that is
        // 0.128, so a grid 1.5 wide gets a scale of about 0.085 and keeps 0.016 free at either
        // edge.
        var scale = 0.8f * MathF.Min(boundsMax.X - boundsMin.X, boundsMax.Z - boundsMin.Z) / span;
        for (var i = 0; i < letters.Length; i++)
        {
            // A drawn cell leaves the grid, so two letters do not get the same one; the grid needs
            // at least as many cells as there are letters.
            var k = random.Range(0, grid.Count);
            var cell = grid[k];
            grid.RemoveAt(k);
            var centre = (boundsMin + boundsMax) / 2;
            var letter = SpawnLetter(letters[i], centre + (cell - gridCentre) * scale, true);
            // The word's own letters come first in lettersToSpawn: for a word of five, indices 0
            // to 4 are correct and the rest wrong. A letter without a model is skipped, but the
            // index still advances, so the split holds.
            if (letter is not null) (i < length ? correctLetters : incorrectLetters).Add(letter);
            var until = Time.RealtimeSinceStartup + 0.1f;
            while (Time.RealtimeSinceStartup < until) yield return null;
        }
        Rules.BeginPlaying();
    }

    /// <summary>
    /// Returns null when the character has no model. With move false the letter stays where it is
    /// put, as a chosen letter does.
    /// </summary>
    public LetterHandler? SpawnLetter(char letter, Vector3 spawnPosition, bool move)
    {
        if (ModelOf(letter) is not { } model) return null;
        var go = Hopper("Letter_" + letter, LetterTag, model, letterAnimator, spawnPosition);
        var box = go.AddComponent<BoxCollider>();
        // The box reaches a little below the letter's foot, so a tap at its base still finds it.
        box.Size = new Vector3(0.03f, 0.05f, 0.02f) / letterScale;
        // Dividing by letterScale cancels the hopper's own scale. On the page the box is 0.05 high
        // around 0.018, so it reaches from -0.007 to 0.043; at a scale of 2 the stored centre is
        // 0.009.
        box.Center = new Vector3(0, 0.018f, 0) / letterScale;
        var handler = go.AddComponent<LetterHandler>();
        handler.movementConfiguration = movementConfiguration;
        handler.letter = letter;
        // Join comes before the first move and gives the letter the shared lines and the game's
        // generator.
        handler.Join(lines, random.Range, random.Range);
        if (move) handler.RandomMove(boundsMin, boundsMax);
        handler.DisableGlow();
        return handler;
    }

    /// <summary>
    /// A hopper's objects: the hopper itself (moved about the page by its handler, driven by its animator), the
    /// model on a "Body" child that the animator's clips squash, lift and turn, and a puff of dust for landings.
    /// </summary>
    private GameObject Hopper(string name, string tag, ModelAsset? model, Platform.Animation.AnimatorController? controller, Vector3 at)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.SetParent(spawnRoot, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = new Vector3(letterScale);
        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform, false);
        body.AddComponent<ModelRenderer>().Model = model;
        go.AddComponent<Platform.Animation.Animator>().Controller = controller;
        var dust = new GameObject("Dust");
        // Set up asleep, so it does not puff as it comes alive.
        dust.SetActive(false);
        dust.Transform.SetParent(go.Transform, false);
        // In page metres whatever the hopper's scale.
        dust.Transform.LocalScale = new Vector3(1 / letterScale);
        dust.Transform.LocalPosition = new Vector3(0, 0.002f / letterScale, 0);
        var puff = dust.AddComponent<Platform.Particles.ParticleSystem>();
        puff.PlayOnAwake = false;
        puff.Looping = false;
        puff.Duration = 0.3f;
        puff.RateOverTime = 0;
        // With no steady rate, a play gives one burst of ten particles at its start.
        puff.Bursts.Add(new Platform.Particles.ParticleBurst(0, 10));
        puff.StartLifetimeMin = 0.25f;
        puff.StartLifetimeMax = 0.45f;
        puff.StartSpeedMin = 0.03f;
        puff.StartSpeedMax = 0.07f;
        puff.StartSizeMin = 0.003f;
        puff.StartSizeMax = 0.006f;
        puff.StartColor = dustColour;
        puff.Shape = Platform.Particles.ParticleShape.Sphere;
        puff.Radius = 0.006f;
        puff.GravityModifier = 0.05f;
        // In world space the dust stays where the hopper landed instead of travelling along with
        // the next hop.
        puff.SimulationSpace = Platform.Particles.ParticleSimulationSpace.World;
        puff.MaxParticles = 20;
        // Woken only now, with PlayOnAwake already off.
        dust.SetActive(true);
        return go;
    }

    private void SpawnBonus()
    {
        // Without bonus models the game runs on with no bonuses.
        if (bonusModels.Count == 0) return;
        var pick = bonusModels[random.Range(0, bonusModels.Count)];
        var go = Hopper("Bonus_" + pick.bonusType, BonusTag, pick.model, bonusAnimator, (boundsMin + boundsMax) / 2);
        // Divided by the scale like the letters' box, so the radius on the page is 0.018 at any
        // letterScale.
        go.AddComponent<SphereCollider>().Radius = 0.018f / letterScale;
        var bonus = go.AddComponent<BonusHandler>();
        bonus.movementConfiguration = movementConfiguration;
        bonus.bonusType = pick.bonusType;
        bonus.Join(lines, random.Range, random.Range);
        bonus.RandomMove(boundsMin, boundsMax);
    }

    protected override void Update()
    {
        if (rules is null || !rules.jumpingPlaying) return;
        var dt = Time.DeltaTime;
        // A true result means the time is up. The method returns before Touch, so no letter can be
        // dropped in the same frame.
        if (rules.Tick(dt))
        {
            Overlay.SetTimer(rules.TimerText, 0);
            StartRoutine(GameOver(false));
            return;
        }
        // Passes the remaining part of the time, for example 30 of 60 seconds as 0.5; the lower
        // limit avoids dividing by a total of zero.
        Overlay.SetTimer(rules.TimerText, rules.Remaining / Math.Max(0.001f, rules.jummpingGameTotalTime));
        if (rules.BonusDue(dt)) SpawnBonus();
        Touch();
    }

    /// <summary>
    /// Handles one drag across many frames: a press picks a bonus or a letter, later frames move
    /// the held letter, and the first frame without the pointer down drops it. pressedLetter tells
    /// the stages apart.
    /// </summary>
    private void Touch()
    {
        var input = Platform.Input.Input.PointerPosition;
        if (pressedLetter is null && GameTap.DownOnWorld(this))
        {
            // Bonuses are tried before letters, so a tap that finds both takes the bonus and does
            // not start a drag.
            if (GameTap.Pick<BonusHandler>(BonusTag) is { } bonus)
            {
                Apply(bonus.bonusType);
                Remove(bonus.GameObject);
                return;
            }
            if (GameTap.Pick<LetterHandler>(LetterTag) is { } letter)
            {
                pressedLetter = letter;
                pickupPosition = letter.Transform.LocalPosition;
                pickupRotation = letter.Transform.LocalRotation;
                letter.PickUp();
                GamePointerClaim.Claim(GameObject.Engine, this);
            }
            return;
        }
        if (pressedLetter is null) return;
        if (Platform.Input.Input.PointerPressed)
        {
            if (TapPicker.PointerRay() is { } ray && InteractionCamera() is { } cam)
            {
                // The letter hangs in front of the camera at the drag depth, facing it, upright.
                var world = ray.Origin + Vector3.Normalize(ray.Direction) * dragDepth;
                pressedLetter.Transform.Position = world;
                var toCamera = cam.Position - world;
                // Turns about the vertical axis only, whatever the camera's height. A camera along
                // +X from the letter gives Atan2(1, 0), a quarter turn that brings the letter's +Z
                // side towards it.
                pressedLetter.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(toCamera.X, toCamera.Z));
            }
            return;
        }
        var dropped = pressedLetter;
        // The drag is over before the outcome is decided, so neither placing nor rejecting leaves
        // a held letter behind.
        pressedLetter = null;
        GamePointerClaim.Release(GameObject.Engine, this);
        if (Overlay.IsOverWordRow(input) && Rules.MayDrop(dropped.letter))
        {
            Place(dropped);
            return;
        }
        // A release away from the word row is treated like a wrong letter: back to its old place,
        // hopping again, with the wrong sound.
        dropped.Transform.LocalPosition = pickupPosition;
        dropped.Transform.LocalRotation = pickupRotation;
        dropped.RandomMove(boundsMin, boundsMax);
        wrongSound?.Play();
    }

    private static Transform? InteractionCamera() => Ar.Interaction.InteractionInput.MainCamera()?.Transform;

    private void Place(LetterHandler letter)
    {
        // A negative slot means the rules found no place for the letter, and then nothing on the
        // page changes.
        var slot = Rules.Place(letter.letter, out var won);
        if (slot < 0) return;
        Overlay.FillSlot(slot, letter.letter);
        Overlay.SetProgress(Rules.Progress);
        // Taken off the list before the object goes, so later bonuses do not choose a placed
        // letter.
        correctLetters.Remove(letter);
        correctSound?.Play();
        Remove(letter.GameObject);
        if (won) StartRoutine(GameOver(true));
    }

    public void Apply(AlphabetGameBonusType type)
    {
        switch (type)
        {
            case AlphabetGameBonusType.FreezeTime:
                Rules.Freeze();
                break;
            case AlphabetGameBonusType.HalfLetters:
                var n = WordBuildingRules.HalfLettersCount(incorrectLetters.Count);
                // Copied first, because the loop removes from the list it draws on.
                foreach (var l in incorrectLetters.Take(n).ToList())
                {
                    incorrectLetters.Remove(l);
                    Remove(l.GameObject);
                }
                break;
            case AlphabetGameBonusType.LetterGlow:
                foreach (var l in correctLetters.Where(l => !l.IsDestroyed)) l.Glow(10f);
                break;
            case AlphabetGameBonusType.ResetTime:
                Rules.ResetTime();
                break;
            // Every type not named above lands here and fills in as many letters as CompleteCount
            // gives, so a new kind of bonus needs its own case.
            default:
                // Play is checked again before each letter: once a placement wins the game, the
                // remaining ones are left alone and the ending is not started twice.
                foreach (var l in correctLetters.Where(l => !l.IsDestroyed).Take(WordBuildingRules.CompleteCount(type)).ToList())
                    if (Rules.jumpingPlaying) Place(l);
                break;
        }
        letterSound?.Play();
    }

    /// <summary>
    /// Lets the hoppers cheer or droop for three seconds of real time, then clears the page and
    /// shows the result. Leaving through the menus stops this routine, so the result does not
    /// appear later.
    /// </summary>
    private IEnumerator<object?> GameOver(bool won)
    {
        foreach (var hopper in spawnRoot!.GetComponentsInChildren<MovementHandler>())
            if (won) hopper.BeHappy();
            else hopper.BeSad();
        (won ? winSound : lostSound)?.Play();
        var until = Time.RealtimeSinceStartup + 3f;
        while (Time.RealtimeSinceStartup < until) yield return null;
        ClearSpawned();
        Overlay.ShowWordResult(won);
    }

    // Letter discovery and the picture game.

    public void SetLetterDiscoveryGame()
    {
        // Only remembers the mode; the game itself starts when SetChosenLetter receives a letter.
        gameType = false;
        Overlay.ShowLetters(Database.LettersWithWords(ChosenLocale));
    }

    public void SetImageGame()
    {
        gameType = true;
        Overlay.ShowLetters(Database.LettersWithWords(ChosenLocale));
    }

    public void SetChosenLetter(string letter)
    {
        if (string.IsNullOrEmpty(letter)) return;
        EndEverything();
        // Comes after EndEverything, which clears spawnedLetter. It stays null when the letter has
        // no model, and the game goes on without the figure.
        spawnedLetter = SpawnLetter(letter[0], (boundsMin + boundsMax) / 2, false);
        if (gameType)
        {
            BeginImageSelectionGame(letter[0]);
            return;
        }
        Overlay.ShowDiscovery(letter[0]);
        spawnedLetter?.BeHappy();
        Say(Database.GetLetterClip(ChosenLocale, letter));
    }

    public void BeginImageSelectionGame(char letter)
    {
        // False sends the player back to the letter choice, with no pictures dealt.
        if (!Pictures.Begin(ChosenLocale, letter))
        {
            Overlay.ShowLetters(Database.LettersWithWords(ChosenLocale));
            return;
        }
        var dealt = Pictures.Deal(AlphabetOverlay.PictureCount);
        // Empty entries keep their position as null pairs, so a clicked index still matches the
        // picture shown there.
        Overlay.ShowPictures(dealt.Select(e => e is null ? (null, null) : (e, Picture(e))).ToArray());
    }

    public void ImageGameClicked(int index)
    {
        var english = Overlay.PictureWord(index);
        // The answer has three states; null matches neither case, and the click is ignored.
        switch (Pictures.Clicked(english))
        {
            case true:
                Log.Info("siii");
                spawnedLetter?.BeHappy();
                StartRoutine(SpellWord());
                break;
            case false:
                Log.Info("nooo");
                spawnedLetter?.BeSad();
                Say(Database.GetClips(ChosenLocale)?.imageGameWrong);
                break;
        }
    }

    /// <summary>The voice says <paramref name="clip"/>, cutting off whatever it was saying; nothing without a clip.</summary>
    private void Say(AudioClip? clip)
    {
        if (source is null || clip is null) return;
        source.Stop();
        source.Clip = clip;
        source.Play();
    }

    /// <summary>After a right picture: the praise, and once it has been said, the word itself.</summary>
    private IEnumerator<object?> AnswerSound(string localisedWord)
    {
        if (source is { IsPlaying: true }) source.Stop();
        if (Database.GetClips(ChosenLocale)?.imageGameCorrect is { } correct && source is not null)
        {
            source.Clip = correct;
            source.Play();
            // A clip that carries no length has it read from its data, since the wait below
            // depends on it.
            var length = correct.Length > 0 ? correct.Length : Platform.Audio.AudioClipInfo.ReadLength(correct.Data, correct.Format);
            var until = Time.RealtimeSinceStartup + length;
            while (Time.RealtimeSinceStartup < until) yield return null;
        }
        // Reached at once when there is no praise clip.
        Say(Database.GetImageGameAudioClip(ChosenLocale, localisedWord));
    }

    /// <summary>
    /// The letters appear 0.25 seconds apart while AnswerSound runs beside them. The two do not
    /// wait for each other: a word of five letters shows the win after about 1.25 seconds, even if
    /// the voice is still speaking.
    /// </summary>
    private IEnumerator<object?> SpellWord()
    {
        var word = Pictures.chosenWord?.Localised ?? "";
        StartRoutine(AnswerSound(word));
        Overlay.BeginSpelling(word.Length);
        for (var i = 0; i < word.Length; i++)
        {
            Overlay.FillSpelling(i, word[i]);
            var until = Time.RealtimeSinceStartup + 0.25f;
            while (Time.RealtimeSinceStartup < until) yield return null;
        }
        Overlay.ShowPictureWin();
    }

    public void ContinueImageGame()
    {
        // Without a spawned letter, the first character of the last word stands in; an empty or
        // missing word gives '\0' and nothing starts.
        var letter = spawnedLetter?.letter ?? Pictures.chosenWord?.Localised.FirstOrDefault() ?? '\0';
        if (letter == '\0') return;
        SetChosenLetter(letter.ToString());
    }

    /// <summary>
    /// Matches the English word exactly, whatever the chosen locale; null when no picture is
    /// listed.
    /// </summary>
    private Texture2D? Picture(string english) => wordPictures.FirstOrDefault(p => p.english == english)?.picture;
}
