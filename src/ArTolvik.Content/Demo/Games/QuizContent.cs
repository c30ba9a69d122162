/*
 * Fills a quiz item's slot with its sounds and one quiz component whose question lists are JSON
 * built from the tables in QuizQuestions. Build adds the sounds first, then picks one of four
 * builders by the item's name, and each builder refers to those sounds by path or asset name. The
 * tables list the right answer first, so the Italy and Tennis builders move it to a place that
 * depends on the question's index and record the matching letter. The Italy quiz also adds small
 * generated models, and the colour quiz draws its own pictures.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using ArTolvik.Content.Art;
using ArTolvik.Content.Models;
using ArTolvik.Platform.Templates;
using static ArTolvik.Content.Demo.Games.SlotContent;

namespace ArTolvik.Content.Demo.Games;

/// <summary>
/// The demo's quizzes, one per item: questions about Italy with three answers ("QuizItalia"), monuments and their
/// cities with two ("QuizMonumenti"), an English tennis quiz with four ("QuizTennis"), and the picture quiz of
/// colours for children ("QuizColori").
/// </summary>
public sealed class QuizContent : IGameContent
{
    public string Game => "Quiz";

    public string Version => "3";

    /// <summary>
    /// The item's name alone decides which quiz is built. The four sounds are added for each of
    /// them, so a builder can count on "Sounds/Correct", "Sounds/Wrong", "Sounds/Success" and
    /// "Sounds/Failure" whichever case runs.
    /// </summary>
    public void Build(GameSlot slot)
    {
        // The name "Sounds" and the four names below are the paths the builders pass to Ref as
        // plain strings. The compiler does not tie the two together, so rename them in both
        // places.
        var sounds = slot.Slot.AddChild("Sounds");
        Sound(slot, sounds, "Correct", (Notes.E5, 0.1), (Notes.A5, 0.2));
        Sound(slot, sounds, "Wrong", (Notes.A4, 0.15), (Notes.E4, 0.3));
        Sound(slot, sounds, "Success", Victory);
        Sound(slot, sounds, "Failure", Lost);
        switch (slot.Item.Name)
        {
            case "QuizMonumenti": Monuments(slot); break;
            case "QuizTennis": Tennis(slot); break;
            case "QuizColori": Colours(slot); break;
            // "QuizItalia" has no case of its own and lands here, as does any item name not listed
            // above. A new quiz therefore needs its own case, or it silently gets the Italy
            // questions.
            default: Italy(slot); break;
        }
    }

    /// <summary>
    /// Builds one question list per language, with the same answer positions in all five, because
    /// the position depends on the question's index and not on the language.
    /// </summary>
    private static void Italy(GameSlot slot)
    {
        var root = slot.Slot;
        // A few questions show a small model on the page while they are asked.
        var visuals = root.AddChild("Visuals");
        // Raises the models 0.002 above the page and shifts them 0.02 along positive Z, the
        // direction PyramidContent uses for the foot of the page. The three models share this
        // spot, so they are meant to be seen one at a time.
        visuals.Position = new Vector3(0, 0.002f, 0.02f);
        // Each model starts inactive, so none stands on the page before its question comes up. The
        // child names given here must match the "Visuals/..." paths in visualOf.
        Model(slot, visuals, "Flag", "QuizFlag", Flag).Active = false;
        Model(slot, visuals, "Volcano", "QuizVolcano", Volcano).Active = false;
        Model(slot, visuals, "Tower", "QuizTower", Tower).Active = false;
        // The keys are positions in QuizQuestions.Italy: 2 asks about the volcano in Sicily, 5
        // about the leaning tower, 6 about the flag. Inserting or reordering questions there means
        // changing these keys, or a model appears beside the wrong question.
        var visualOf = new Dictionary<int, string> { [2] = "Visuals/Volcano", [5] = "Visuals/Tower", [6] = "Visuals/Flag" };
        // The sounds go in by two routes. rightAudio and wrongAudio get references to the Success
        // and Failure children, while correctAnswerSound and wrongAnswerSound get Correct and
        // Wrong as assets, named by the item's name, an underscore and the sound's name.
        var quiz = root.AddComponent("GeometriaQuiz")
            .Set("visualElementsRoot", Ref(slot, "Visuals"))
            .Set("soundSource", Ref(slot, "Sounds/Correct"))
            .Set("rightAudio", Ref(slot, "Sounds/Success"))
            .Set("wrongAudio", Ref(slot, "Sounds/Failure"))
            .Set("correctAnswerSound", TemplateComponent.Asset(slot.Item.Name + "_Correct"))
            .Set("wrongAnswerSound", TemplateComponent.Asset(slot.Item.Name + "_Wrong"));
        // The order must follow the language order of the question tables, since l picks both the
        // field here and the text in Italy[q][l]. Swapping two names would put one language's
        // questions under another's field.
        var fields = new[] { "italianQuestions", "englishQuestions", "frQuestions", "deQuestions", "esQuestions" };
        for (var l = 0; l < fields.Length; l++)
        {
            // A fresh array is needed for each language, with fresh entries in it, because a
            // JsonNode can have only one parent and adding it to a second one throws.
            var list = new JsonArray();
            for (var q = 0; q < QuizQuestions.Italy.Length; q++)
            {
                var t = QuizQuestions.Italy[q][l];
                // The right answer takes the place a, b or c in turn.
                var right = q % 3;
                // Start with the two wrong answers and insert the right one at its place, which
                // pushes later ones along. For q = 1 in English, right is 1, so Tiber and Arno
                // become Tiber, Po, Arno and the letter is "b".
                var answers = new[] { t[2], t[3] }.ToList();
                answers.Insert(right, t[1]);
                var entry = new JsonObject
                {
                    ["question"] = t[0], ["answerA"] = answers[0], ["answerB"] = answers[1], ["answerC"] = answers[2],
                    ["correctAnswer"] = "abc"[right].ToString(),
                };
                // Questions without a model get no "visualElement" property at all, rather than a
                // null one.
                if (visualOf.TryGetValue(q, out var visual)) entry["visualElement"] = Ref(slot, visual);
                list.Add(entry);
            }
            quiz.Set(fields[l], list);
        }
    }

    /// <summary>
    /// No answer is moved here: the right and wrong answers go into separate named fields, so the
    /// data carries no position or letter.
    /// </summary>
    private static void Monuments(GameSlot slot)
    {
        var quiz = slot.Slot.AddComponent("ColorMonumentiQuiz");
        TwoAnswerSounds(slot, quiz);
        var fields = new[] { "questionsIT", "questionsEN", "questionsFR", "questionsDE", "questionsES" };
        // ToArray runs the query inside the loop's own pass, which matters because the lambda
        // captures l. A query left to run after the loop would see l already at 5 and index past
        // the last language. The cast to JsonNode gives ToArray the element type that the
        // JsonArray constructor takes.
        for (var l = 0; l < fields.Length; l++)
            quiz.Set(fields[l], new JsonArray(QuizQuestions.Monuments.Select(m => (JsonNode)new JsonObject
            {
                ["question"] = m[l][0], ["correctAnswer"] = m[l][1], ["wrongAnswer"] = m[l][2],
            }).ToArray()));
    }

    /// <summary>
    /// Fills only the English list, as the Tennis table has no language level, and sets only the
    /// Correct and Wrong sounds.
    /// </summary>
    private static void Tennis(GameSlot slot)
    {
        var quiz = slot.Slot.AddComponent("TennisQuiz")
            .Set("correctSound", Ref(slot, "Sounds/Correct"))
            .Set("wrongSound", Ref(slot, "Sounds/Wrong"));
        var list = new JsonArray();
        for (var q = 0; q < QuizQuestions.Tennis.Length; q++)
        {
            var t = QuizQuestions.Tennis[q];
            // The right answer moves through a, b, c and d. For q = 3 the wrong answers are "A
            // let", "A volley", "A lob"; inserting "An ace" at 3, the end of the list, is still
            // valid and gives the letter "d". Each row needs its question and four answers, or
            // answers[3] below throws.
            var right = q % 4;
            var answers = t.Skip(2).ToList();
            answers.Insert(right, t[1]);
            list.Add(new JsonObject
            {
                ["question"] = t[0], ["answerA"] = answers[0], ["answerB"] = answers[1], ["answerC"] = answers[2], ["answerD"] = answers[3],
                ["correctAnswer"] = "abcd"[right].ToString(),
            });
        }
        quiz.Set("englishQuestions", list);
    }

    /// <summary>
    /// Works in two passes: it first adds one picture per colour, then builds the questions for
    /// each language, which name those pictures. The pictures hold no text, so the five languages
    /// share them.
    /// </summary>
    private static void Colours(GameSlot slot)
    {
        var colours = QuizQuestions.Colours;
        for (var i = 0; i < colours.Length; i++)
        {
            var (r, g, b) = colours[i].Rgb;
            // The lambda captures variables, not values, and a for loop has a single i for all its
            // passes. The copy keeps each picture's own index even if the lambda runs after the
            // loop has moved on; r, g and b are already new in each pass.
            var index = i;
            PictureAsset(slot, "Colour" + i, () => Swatch(new Rgba(r, g, b), index));
        }
        var quiz = slot.Slot.AddComponent("QuizPerImmagini");
        TwoAnswerSounds(slot, quiz);
        var fields = new[] { "questionsIT", "questionsEN", "questionsFR", "questionsDE", "questionsES" };
        for (var l = 0; l < fields.Length; l++)
        {
            var list = new JsonArray();
            // The wrong picture lies 3 to 6 places further on, wrapping at the end: i = 0 (red)
            // gets 3 (yellow), i = 6 (pink) gets 11 % 10 = 1 (blue). With ten colours this can't
            // land on i itself, but with six or fewer it could, so keep more than six in the
            // table.
            for (var i = 0; i < colours.Length; i++)
                list.Add(new JsonObject
                {
                    ["question"] = string.Format(QuizQuestions.WhichColour[l], colours[i].Names[l]),
                    ["correctAnswer"] = TemplateComponent.Asset(PictureName(slot, i)),
                    // A colour far round the list, so the two pictures never look alike.
                    ["wrongAnswer"] = TemplateComponent.Asset(PictureName(slot, (i + 3 + i % 4) % colours.Length)),
                });
            quiz.Set(fields[l], list);
        }
    }

    /// <summary>
    /// Shared by the monuments and colour quizzes, whose components take the same four sound
    /// fields.
    /// </summary>
    private static void TwoAnswerSounds(GameSlot slot, TemplateComponent quiz) =>
        quiz.Set("correctSound", Ref(slot, "Sounds/Correct"))
            .Set("wrongSound", Ref(slot, "Sounds/Wrong"))
            .Set("successSound", Ref(slot, "Sounds/Success"))
            .Set("failureSound", Ref(slot, "Sounds/Failure"));

    /// <summary>
    /// Must give the same name under which Colours adds its pictures, "Colour" plus the index after
    /// the item's name, since the questions find a picture by this text alone.
    /// </summary>
    private static string PictureName(GameSlot slot, int colour) => slot.Item.Name + "_Colour" + colour;

    /// <summary>A friendly shape (circle, star, heart or square in turn) in the colour, on white.</summary>
    private static Canvas Swatch(Rgba colour, int index)
    {
        // The shapes below use fixed pixel positions for a 256 by 256 canvas, so a new size means
        // new numbers throughout. Y grows downwards.
        var c = new Canvas(256, 256, Rgba.White);
        switch (index % 4)
        {
            case 0:
                c.FillCircle(128, 128, 100, colour);
                break;
            case 1:
                var star = new List<(double, double)>();
                // Ten corners, 36 degrees apart, alternate between radius 110 (tips) and 48
                // (notches). Starting at -PI/2 puts the first tip straight up at (128, 22); the
                // next corner is a notch near (156, 93). The centre is at y = 132, not 128,
                // because the lower tips reach only about 89 down against 110 up.
                for (var k = 0; k < 10; k++)
                {
                    var a = -Math.PI / 2 + k * Math.PI / 5;
                    var r = k % 2 == 0 ? 110 : 48;
                    star.Add((128 + Math.Cos(a) * r, 132 + Math.Sin(a) * r));
                }
                c.FillPolygon(star, colour);
                break;
            case 2:
                // The heart is two overlapping circles for the lobes and a triangle pointing down
                // to (128, 225). The triangle's top edge at y = 125 lies inside the circles, so
                // the parts join without a gap.
                c.FillCircle(90, 105, 55, colour);
                c.FillCircle(166, 105, 55, colour);
                c.FillPolygon(new List<(double, double)> { (40, 125), (216, 125), (128, 225) }, colour);
                break;
            default:
                c.FillRect(38, 38, 180, 180, colour);
                break;
        }
        return c;
    }

    private static GltfModel Flag()
    {
        var m = new GltfModel();
        var pole = m.Material("Pole", new Vector4(0.5f, 0.5f, 0.55f, 1));
        var node = m.Node("Flag");
        node.Mesh(pole).Cylinder(Vector3.Zero, 0.002f, 0.08f, 8);
        var colours = new[] { new Vector4(0.1f, 0.6f, 0.3f, 1), new Vector4(1, 1, 1, 1), new Vector4(0.85f, 0.15f, 0.2f, 1) };
        // The step of 0.016 equals each band's width, so the bands touch: 0.004 to 0.020, then to
        // 0.036, then to 0.052. They reach from 0.05 to 0.08 in height, level with the top of the
        // pole.
        for (var i = 0; i < 3; i++)
            node.Mesh(m.Material("Band" + i, colours[i])).Box(new Vector3(0.012f + i * 0.016f, 0.065f, 0), new Vector3(0.016f, 0.03f, 0.002f));
        return m;
    }

    private static GltfModel Volcano()
    {
        var m = new GltfModel();
        var rock = m.Material("Rock", new Vector4(0.45f, 0.33f, 0.25f, 1));
        var lava = m.Material("Lava", new Vector4(1f, 0.4f, 0.1f, 1));
        var node = m.Node("Volcano");
        node.Mesh(rock).Frustum(Vector3.Zero, 0.05f, 0.012f, 0.05f, 20);
        // The lava sits at 0.052, just above the cone's top at 0.05, and its 0.012 matches the
        // cone's narrow end. Change these numbers together, or the lava sinks into the rock or
        // floats off it.
        node.Mesh(lava).Ellipsoid(new Vector3(0, 0.052f, 0), new Vector3(0.012f, 0.006f, 0.012f));
        return m;
    }

    private static GltfModel Tower()
    {
        var m = new GltfModel();
        var marble = m.Material("Marble", new Vector4(0.95f, 0.93f, 0.86f, 1));
        var root = m.Node("Tower");
        // The lean goes on a child node, so the "Tower" node itself keeps an unrotated frame. The
        // turn of 0.09 radians, about 5 degrees, is around the child's origin at the foot of the
        // tower, so the base stays in place while the top moves.
        var leaning = m.Node("Leaning", root);
        leaning.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.09f);
        var mesh = leaning.Mesh(marble);
        // Six storeys, each 0.013 high and set 0.014 apart, leave a thin gap that makes the floors
        // readable. The last one is narrower, 0.011 against 0.014, and ends at 5 * 0.014 + 0.013 =
        // 0.083.
        for (var i = 0; i < 6; i++) mesh.Cylinder(new Vector3(0, i * 0.014f, 0), 0.014f - (i == 5 ? 0.003f : 0), 0.013f, 14);
        return m;
    }
}
