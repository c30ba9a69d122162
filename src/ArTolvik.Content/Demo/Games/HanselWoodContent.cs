/*
 * Builds the objects, pictures and sounds of one page game inside the slot it is given, as
 * template nodes wired together by text paths. GameContents calls Build when the slot's name
 * equals Game; Build fixes the path prefix, adds the sounds, then lets four methods each add a
 * group of objects. Those methods refer to the sounds and to their own children by name, so a node
 * and the paths that mention it must be renamed together. Face and HologramPicture paint the PNGs
 * that GameArt.Texture adds to the bundle. Nothing is kept between calls, and the static colours
 * are only read.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using ArTolvik.Content.Art;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Demo.Games;

/// <summary>
/// The second Hansel and Gretel page, in the wood: the storyteller who raises a hand and tells the tale in a
/// hologram, the witch's sweet house whose parts light up, the hunter's popgun, the children walking to the
/// house and home again by the signposts, and a sweet to nibble off the house.
/// </summary>
public sealed class HanselWoodContent : IGameContent
{
    /// <summary>
    /// GameContents compares this with the slot node's name. The same name is the prefix
    /// GameArt.Texture gives to assets, so "FaceIdle" is stored as "HanselWood_FaceIdle".
    /// </summary>
    public string Game => "HanselWood";

    /// <summary>
    /// GameContents.VersionsFor writes this as "HanselWood=5" into the string for the incremental
    /// build, so a change to what Build produces needs a new value here to show up there.
    /// </summary>
    public string Version => "5";

    /// <summary>
    /// Red, green and blue from 0 to 1. Skin goes with the background in Face: 0.98, 0.82 and 0.68
    /// times 255 give about 250, 209 and 173, so the painted face blends into the head block.
    /// </summary>
    private static readonly float[] Robe = { 0.42f, 0.3f, 0.85f }, Skin = { 0.98f, 0.82f, 0.68f }, Hat = { 0.3f, 0.2f, 0.7f };
    private static readonly float[] Gingerbread = { 0.78f, 0.5f, 0.25f }, Icing = { 1f, 0.95f, 0.97f }, Candy = { 1f, 0.4f, 0.7f };
    private static readonly float[] Coat = { 0.2f, 0.55f, 0.25f }, Post = { 0.55f, 0.38f, 0.2f }, White = { 1f, 1f, 1f };

    public void Build(GameSlot slot)
    {
        // Start of the references made below, down to the slot; a full one ends like
        // "/HanselWood/Sounds/Bosco_Morso".
        var path = slot.Handler.BaseName + "/" + slot.Slot.Name;
        var sounds = slot.Slot.AddChild("Sounds");
        // Each pair is a frequency and a length in seconds. The four names are spelled out again
        // in the references of Storyteller, Hunter and SweetHouse, and must match them.
        TaleScenery.Sound(slot.Bundle, sounds, "Bosco_Ologramma", new[] { (660.0, 0.05), (990.0, 0.05), (1320.0, 0.09) });
        TaleScenery.Sound(slot.Bundle, sounds, "Bosco_Racconto", Babble());
        TaleScenery.Sound(slot.Bundle, sounds, "Bosco_Sparo", new[] { (180.0, 0.05), (120.0, 0.08) });
        TaleScenery.Sound(slot.Bundle, sounds, "Bosco_Morso", new[] { (300.0, 0.04), (260.0, 0.04), (220.0, 0.05) });

        Storyteller(slot, path);
        SweetHouse(slot, path);
        Hunter(slot, path);
        Children(slot, path);
    }

    /// <summary>A sing-song of short syllables, the storyteller's voice (about two and a half seconds).</summary>
    private static (double, double)[] Babble()
    {
        // Each pitch becomes a tone of 0.12 s and a gap of 0.035 s at frequency 0, which keeps the
        // syllables apart. Sixteen pitches at 0.155 s make 2.48 s.
        var pitches = new[] { 330.0, 392, 349, 440, 392, 330, 294, 349, 392, 440, 494, 440, 392, 349, 330, 294 };
        return pitches.SelectMany(p => new[] { (p, 0.12), (0.0, 0.035) }).ToArray();
    }

    /// <summary>
    /// Adds the figure in two parts: Body holds the stiff blocks and the face, while the right arm
    /// hangs from the root as its own chain so that it can bend alone. VandrelCharacter on the root
    /// ties together the hand target, both face pictures, the hologram and two of the sounds.
    /// </summary>
    private static void Storyteller(GameSlot slot, string path)
    {
        var root = slot.Slot.AddChild("Storyteller");
        root.Position = new Vector3(-0.08f, 0, -0.09f);
        var me = path + "/Storyteller";
        var body = root.AddChild("Body");
        TaleScenery.Block(body, "Robe", new Vector3(0, 0.026f, 0), new Vector3(0.032f, 0.052f, 0.024f), Robe);
        TaleScenery.Block(body, "Head", new Vector3(0, 0.064f, 0), new Vector3(0.024f, 0.024f, 0.022f), Skin);
        var face = body.AddChild("Face");
        // The front of the page's things faces the bottom edge of the page, where the reader sits.
        face.Position = new Vector3(0, 0.064f, -0.0115f);
        // This value is used twice, here and as IdleTexture below. A JsonNode can have only one
        // parent, so the block gets a clone and the character gets the node itself.
        var idle = GameArt.Texture(slot, "FaceIdle", Face(false));
        // The characterRenderer reference below names this node, so the renderer is put on it
        // here.
        face.AddComponent("MeshRenderer");
        face.AddComponent("TaleBlock").Set("size", new JsonArray(0.022, 0.022, 1)).Set("picture", idle.DeepClone());
        TaleScenery.Block(body, "HatBrim", new Vector3(0, 0.078f, 0), new Vector3(0.034f, 0.004f, 0.03f), Hat);
        TaleScenery.Block(body, "HatTop", new Vector3(0, 0.09f, 0), new Vector3(0.018f, 0.02f, 0.016f), Hat);
        TaleScenery.Block(body, "LeftArm", new Vector3(-0.021f, 0.034f, 0), new Vector3(0.008f, 0.034f, 0.008f), Robe);

        // The right arm is a limb of three joints the hand's reach bends: shoulder, elbow, hand.
        var shoulder = root.AddChild("RightShoulder");
        shoulder.Position = new Vector3(0.021f, 0.05f, 0);
        // The block is 0.02 long around -0.009 and so ends at -0.019, just past the elbow at
        // -0.018. The forearm passes the hand in the same way, which keeps the joints covered when
        // the arm bends.
        TaleScenery.Block(shoulder, "UpperArm", new Vector3(0, -0.009f, 0), new Vector3(0.008f, 0.02f, 0.008f), Robe);
        var elbow = shoulder.AddChild("RightElbow");
        // The elbow sits 0.003 towards the reader and the hand goes back by as much, so the
        // resting arm is slightly bent. The hand then hangs at height 0.05 - 0.018 - 0.018 =
        // 0.014.
        elbow.Position = new Vector3(0, -0.018f, -0.003f);
        TaleScenery.Block(elbow, "Forearm", new Vector3(0, -0.009f, 0.0015f), new Vector3(0.007f, 0.019f, 0.007f), Robe);
        var hand = elbow.AddChild("RightHand");
        hand.Position = new Vector3(0, -0.018f, 0.003f);
        TaleScenery.Block(hand, "Palm", Vector3.Zero, new Vector3(0.009f, 0.009f, 0.009f), Skin);

        // A child of the root and not of the arm, so bending the arm does not carry the target
        // along.
        var target = root.AddChild("HandTarget");
        target.Position = new Vector3(0.03f, 0.088f, -0.008f);

        // The hologram hangs over the raised hand: the witch's house seen in a beam of light.
        var holo = root.AddChild("Hologram");
        holo.Position = new Vector3(0.05f, 0.13f, -0.008f);
        var picture = holo.AddChild("Picture");
        // The size has nearly the proportions of the painted picture, 0.09 to 0.065 against 140 to
        // 100, so the house is hardly stretched.
        picture.AddComponent("TaleBlock").Set("size", new JsonArray(0.09, 0.065, 1)).Set("picture", GameArt.Texture(slot, "Hologram", HologramPicture()));
        // In the root's space the beam runs from height 0.094 to 0.106. It begins just above the
        // hand target at 0.088 and overlaps the picture's lower edge at 0.0975, which joins the
        // two.
        TaleScenery.Block(holo, "Beam", new Vector3(-0.008f, -0.03f, 0), new Vector3(0.006f, 0.012f, 0.006f), White);
        holo.AddComponent("Animator");
        holo.AddComponent("HologramEffect").Set("alpha", 0.72).Set("lines", 20);

        // The box reaches from the ground to 0.1, the top of the hat; the hologram above lies
        // outside it.
        root.AddComponent("BoxCollider").Set("Size", new JsonArray(0.04, 0.1, 0.03)).Set("Center", new JsonArray(0, 0.05, 0));
        root.AddComponent("Animator");
        root.AddComponent("VandrelCharacter")
            .Set("RightHandTarget", TemplateComponent.Ref(me + "/HandTarget"))
            .Set("IdleTexture", idle)
            .Set("TalkTexture", GameArt.Texture(slot, "FaceTalk", Face(true)))
            .Set("characterRenderer", TemplateComponent.Ref(me + "/Body/Face"))
            .Set("HoloAnimator", TemplateComponent.Ref(me + "/Hologram"))
            .Set("holoStartSound", TemplateComponent.Ref(path + "/Sounds/Bosco_Ologramma"))
            .Set("TalkAudio", TemplateComponent.Ref(path + "/Sounds/Bosco_Racconto"));
    }

    private static void SweetHouse(GameSlot slot, string path)
    {
        var house = slot.Slot.AddChild("SweetHouse");
        house.Position = new Vector3(-0.045f, 0, 0.09f);
        var parts = new JsonArray();
        // Adds one block to the house and records its reference in parts, so the list for the
        // highlight cannot miss a part added this way.
        void Part(string name, Vector3 at, Vector3 size, float[] colour)
        {
            // The renderer is there before the block fills it, for the highlight to name it.
            TaleScenery.Block(house, name, at, size, colour, withRenderer: true);
            parts.Add(TemplateComponent.Ref(path + "/SweetHouse/" + name));
        }
        Part("Walls", new Vector3(0, 0.02f, 0), new Vector3(0.06f, 0.04f, 0.045f), Gingerbread);
        Part("Roof", new Vector3(0, 0.047f, 0), new Vector3(0.07f, 0.014f, 0.055f), Icing);
        // The wall's front is at -0.0225 and the door spans -0.022 to -0.025, so its back sinks
        // 0.0005 into the wall and no gap shows. The window has the same depth.
        Part("Door", new Vector3(0, 0.012f, -0.0235f), new Vector3(0.014f, 0.024f, 0.003f), Candy);
        Part("Window", new Vector3(0.019f, 0.026f, -0.0235f), new Vector3(0.012f, 0.01f, 0.003f), new[] { 0.55f, 0.85f, 1f });
        // The button names repeat names given to Part and must change with them. Walls is among
        // the renderers but is not a button.
        house.AddComponent("Quadriceps").Set("Renderers", parts).Set("buttons", new JsonArray("Roof", "Door", "Window"))
            .Set("highlightColour", new JsonArray(1, 0.85, 0.1));

        // A sweet on the wall: a tap nibbles it off, and its sparkle goes with it.
        var sweet = house.AddChild("Sweet");
        sweet.Position = new Vector3(-0.019f, 0.026f, -0.025f);
        TaleScenery.Block(sweet, "Candy", Vector3.Zero, new Vector3(0.01f, 0.01f, 0.006f), Candy);
        // The sparkle is the sweet's sibling, not its child, so it has to be named on its own as
        // the target of Destroy, while the event's remove list names the sweet.
        var sparkle = house.AddChild("SweetSparkle");
        sparkle.Position = new Vector3(-0.019f, 0.038f, -0.026f);
        TaleScenery.Block(sparkle, "Star", Vector3.Zero, new Vector3(0.005f, 0.005f, 0.005f), new[] { 1f, 0.95f, 0.3f });
        // The box is 0.003 larger than the candy on every side, which makes so small a thing
        // easier to tap.
        sweet.AddComponent("BoxCollider").Set("Size", new JsonArray(0.016, 0.016, 0.012));
        sweet.AddComponent("Destroy").Set("target", TemplateComponent.Ref(path + "/SweetHouse/SweetSparkle"))
            .Set("newEvent", new JsonObject
            {
                ["sound"] = TemplateComponent.Ref(path + "/Sounds/Bosco_Morso"),
                ["remove"] = new JsonArray(TemplateComponent.Ref(path + "/SweetHouse/Sweet")),
            });
    }

    private static void Hunter(GameSlot slot, string path)
    {
        var hunter = slot.Slot.AddChild("Hunter");
        hunter.Position = new Vector3(0.075f, 0, -0.1f);
        TaleScenery.Block(hunter, "Coat", new Vector3(0, 0.022f, 0), new Vector3(0.02f, 0.044f, 0.014f), Coat);
        TaleScenery.Block(hunter, "Head", new Vector3(0, 0.052f, 0), new Vector3(0.016f, 0.016f, 0.016f), Skin);
        TaleScenery.Block(hunter, "Cap", new Vector3(0, 0.062f, 0), new Vector3(0.02f, 0.006f, 0.02f), Coat);
        TaleScenery.Block(hunter, "Gun", new Vector3(-0.014f, 0.032f, -0.012f), new Vector3(0.004f, 0.004f, 0.03f), Post);
        // The gun's barrel ends at z -0.012 - 0.015 = -0.027, and the puff starts 0.003 beyond it.
        // Move the two together.
        var puff = hunter.AddChild("Puff");
        puff.Position = new Vector3(-0.014f, 0.032f, -0.03f);
        // The system neither starts by itself nor repeats; it waits for the component below that
        // refers to it. One burst is 0.3 s at 160 a second, about 48 particles, so the limit of
        // 120 leaves room for two overlapping shots.
        puff.AddComponent("ParticleSystem")
            .Set("PlayOnAwake", false).Set("Looping", false).Set("Duration", 0.3).Set("RateOverTime", 160)
            .Set("StartLifetimeMin", 0.5).Set("StartLifetimeMax", 0.9).Set("StartSpeedMin", 0.02).Set("StartSpeedMax", 0.06)
            .Set("StartSizeMin", 0.004).Set("StartSizeMax", 0.009).Set("StartColor", new JsonArray(1, 0.9, 0.6, 1))
            .Set("GravityModifier", -0.05).Set("Shape", "Sphere").Set("Radius", 0.004).Set("SimulationSpace", "World")
            .Set("MaxParticles", 120);
        hunter.AddComponent("BoxCollider").Set("Size", new JsonArray(0.03, 0.07, 0.04)).Set("Center", new JsonArray(0, 0.035, -0.01));
        hunter.AddComponent("HunterShootsParticles")
            .Set("particles", TemplateComponent.Ref(path + "/Hunter/Puff"))
            .Set("shotSound", TemplateComponent.Ref(path + "/Sounds/Bosco_Sparo"));
    }

    private static void Children(GameSlot slot, string path)
    {
        // Used twice, as the children's first place and as the goal of SignHome, so that sign
        // brings them back exactly to where they began.
        var start = new Vector3(-0.075f, 0, -0.01f);
        var children = slot.Slot.AddChild("Children");
        children.Position = start;
        TaleScenery.Block(children, "Hansel", new Vector3(-0.008f, 0.014f, 0), new Vector3(0.011f, 0.028f, 0.01f), new[] { 0.2f, 0.45f, 0.9f });
        TaleScenery.Block(children, "HanselHead", new Vector3(-0.008f, 0.033f, 0), new Vector3(0.01f, 0.01f, 0.01f), Skin);
        TaleScenery.Block(children, "Gretel", new Vector3(0.008f, 0.012f, 0), new Vector3(0.011f, 0.024f, 0.01f), new[] { 0.95f, 0.35f, 0.5f });
        TaleScenery.Block(children, "GretelHead", new Vector3(0.008f, 0.029f, 0), new Vector3(0.01f, 0.01f, 0.01f), Skin);

        // Adds a signpost that names the Children node as its target. The component and its field
        // are passed as a pair because the two signs use different ones. The goal is given in the
        // slot's space, which is also the space of the children's position.
        void Sign(string name, Vector3 at, float[] board, string component, string field, Vector3 to)
        {
            var sign = slot.Slot.AddChild(name);
            sign.Position = at;
            TaleScenery.Block(sign, "Post", new Vector3(0, 0.015f, 0), new Vector3(0.004f, 0.03f, 0.004f), Post);
            TaleScenery.Block(sign, "Board", new Vector3(0, 0.03f, -0.003f), new Vector3(0.026f, 0.012f, 0.003f), board);
            sign.AddComponent("BoxCollider").Set("Size", new JsonArray(0.03, 0.04, 0.02)).Set("Center", new JsonArray(0, 0.022, 0));
            sign.AddComponent(component).Set(field, new JsonArray(to.X, to.Y, to.Z)).Set("target", TemplateComponent.Ref(path + "/Children"));
        }
        // To the sweet house's door, and back home by the other sign.
        Sign("SignToHouse", new Vector3(-0.03f, 0, 0.035f), Candy, "NewPosition", "newPosition", new Vector3(-0.045f, 0, 0.06f));
        Sign("SignHome", new Vector3(-0.09f, 0, -0.04f), new[] { 0.4f, 0.8f, 0.4f }, "OldPosition", "oldPosition", start);
    }

    /// <summary>The storyteller's face: eyes, rosy cheeks, and the mouth shut or open.</summary>
    private static byte[] Face(bool talking)
    {
        // Rows count downwards, and the features mirror each other about column 32. All but the
        // mouth is the same in both pictures, so swapping them moves the mouth only.
        var c = new Canvas(64, 64, new Rgba(250, 209, 173));
        c.FillCircle(21, 24, 5, new Rgba(40, 30, 60));
        c.FillCircle(43, 24, 5, new Rgba(40, 30, 60));
        c.FillCircle(22, 22, 1.6, new Rgba(255, 255, 255));
        c.FillCircle(44, 22, 1.6, new Rgba(255, 255, 255));
        c.FillCircle(13, 38, 5, new Rgba(250, 150, 150));
        c.FillCircle(51, 38, 5, new Rgba(250, 150, 150));
        if (talking)
        {
            // The tongue is painted after the mouth, and inside it, or it would be covered.
            c.FillEllipse(32, 45, 10, 8, new Rgba(150, 30, 50));
            c.FillEllipse(32, 49, 6, 3, new Rgba(240, 110, 120));
        }
        else c.Line(23, 44, 41, 44, 3, new Rgba(150, 30, 50));
        return ImageEncoding.Png(c);
    }

    /// <summary>The hologram's picture: the sweet house glowing on dark glass.</summary>
    private static byte[] HologramPicture()
    {
        // The plate is pale blue and partly transparent, with an alpha of 170. The house is
        // centred on column 70, and the white door and windows go on last, over the walls.
        var c = new Canvas(140, 100, new Rgba(170, 235, 255, 170));
        c.StrokeRect(2, 2, 136, 96, 4, new Rgba(255, 255, 255));
        c.FillPolygon(new[] { (35.0, 50.0), (70.0, 22.0), (105.0, 50.0) }, new Rgba(60, 140, 190, 230));
        c.FillRect(42, 50, 56, 36, new Rgba(90, 170, 215, 230));
        c.FillRect(63, 62, 14, 24, new Rgba(255, 255, 255));
        c.FillCircle(52, 60, 4, new Rgba(255, 255, 255));
        c.FillCircle(88, 60, 4, new Rgba(255, 255, 255));
        return ImageEncoding.Png(c);
    }
}
