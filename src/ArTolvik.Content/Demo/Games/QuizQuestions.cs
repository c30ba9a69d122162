/*
 * Holds the fixed texts and colours that QuizContent turns into quiz data. Italy and Monuments are
 * indexed by question, then language, then text, with the question first, the right answer next
 * and wrong answers after it; Tennis has no language level, and Colours pairs its names per
 * language with one RGB value. Row order matters as well as content: QuizContent derives from a
 * row's index where the right answer goes, which Italy question shows a model, and which shape and
 * wrong picture a colour gets. A row that lacks a language or an answer makes the build fail with
 * an index out of range.
 */
namespace ArTolvik.Content.Demo.Games;

/// <summary>The demo quizzes' questions in the five languages (IT, EN, FR, DE, ES).</summary>
public static class QuizQuestions
{
    /// <summary>
    /// This order is the language index used in the tables below and in QuizContent's field lists.
    /// Index 3 is German: Italy[0][3] starts with "Was ist die Hauptstadt Italiens?",
    /// WhichColour[3] is "Welches ist {0}?" and Colours[3].Names[3] is "gelb", which together give
    /// "Welches ist gelb?". QuizContent loops over its own field names and not over this array, so
    /// a new language needs an entry here, a text at the same position in each row of the
    /// translated tables, and a field name in each of those lists.
    /// </summary>
    public static readonly string[] Languages = { "IT", "EN", "FR", "DE", "ES" };

    /// <summary>Three-answer questions about Italy; the first answer is the right one (the builder moves it).</summary>
    public static readonly string[][][] Italy =
    {
        new[] { new[] { "Qual è la capitale d'Italia?", "Roma", "Milano", "Napoli" }, new[] { "What is the capital of Italy?", "Rome", "Milan", "Naples" }, new[] { "Quelle est la capitale de l'Italie ?", "Rome", "Milan", "Naples" }, new[] { "Was ist die Hauptstadt Italiens?", "Rom", "Mailand", "Neapel" }, new[] { "¿Cuál es la capital de Italia?", "Roma", "Milán", "Nápoles" } },
        new[] { new[] { "Qual è il fiume più lungo d'Italia?", "Il Po", "Il Tevere", "L'Arno" }, new[] { "Which is the longest river in Italy?", "The Po", "The Tiber", "The Arno" }, new[] { "Quel est le plus long fleuve d'Italie ?", "Le Pô", "Le Tibre", "L'Arno" }, new[] { "Welcher ist der längste Fluss Italiens?", "Der Po", "Der Tiber", "Der Arno" }, new[] { "¿Cuál es el río más largo de Italia?", "El Po", "El Tíber", "El Arno" } },
        new[] { new[] { "Quale vulcano si trova in Sicilia?", "L'Etna", "Il Monte Bianco", "Il Cervino" }, new[] { "Which volcano is in Sicily?", "Etna", "Mont Blanc", "The Matterhorn" }, new[] { "Quel volcan se trouve en Sicile ?", "L'Etna", "Le mont Blanc", "Le Cervin" }, new[] { "Welcher Vulkan liegt auf Sizilien?", "Der Ätna", "Der Montblanc", "Das Matterhorn" }, new[] { "¿Qué volcán está en Sicilia?", "El Etna", "El Mont Blanc", "El Cervino" } },
        new[] { new[] { "Qual è la montagna più alta d'Italia?", "Il Monte Bianco", "L'Etna", "Il Gran Sasso" }, new[] { "Which is the highest mountain in Italy?", "Mont Blanc", "Etna", "Gran Sasso" }, new[] { "Quelle est la plus haute montagne d'Italie ?", "Le mont Blanc", "L'Etna", "Le Gran Sasso" }, new[] { "Welcher ist der höchste Berg Italiens?", "Der Montblanc", "Der Ätna", "Der Gran Sasso" }, new[] { "¿Cuál es la montaña más alta de Italia?", "El Mont Blanc", "El Etna", "El Gran Sasso" } },
        new[] { new[] { "Quale città ha i canali al posto delle strade?", "Venezia", "Torino", "Bologna" }, new[] { "Which city has canals instead of streets?", "Venice", "Turin", "Bologna" }, new[] { "Quelle ville a des canaux à la place des rues ?", "Venise", "Turin", "Bologne" }, new[] { "Welche Stadt hat Kanäle statt Straßen?", "Venedig", "Turin", "Bologna" }, new[] { "¿Qué ciudad tiene canales en lugar de calles?", "Venecia", "Turín", "Bolonia" } },
        new[] { new[] { "Dove si trova la torre pendente?", "A Pisa", "A Firenze", "A Siena" }, new[] { "Where is the leaning tower?", "In Pisa", "In Florence", "In Siena" }, new[] { "Où se trouve la tour penchée ?", "À Pise", "À Florence", "À Sienne" }, new[] { "Wo steht der schiefe Turm?", "In Pisa", "In Florenz", "In Siena" }, new[] { "¿Dónde está la torre inclinada?", "En Pisa", "En Florencia", "En Siena" } },
        new[] { new[] { "Di che colori è la bandiera italiana?", "Verde, bianco e rosso", "Blu, bianco e rosso", "Giallo e rosso" }, new[] { "What colours is the Italian flag?", "Green, white and red", "Blue, white and red", "Yellow and red" }, new[] { "De quelles couleurs est le drapeau italien ?", "Vert, blanc et rouge", "Bleu, blanc et rouge", "Jaune et rouge" }, new[] { "Welche Farben hat die italienische Flagge?", "Grün, Weiß und Rot", "Blau, Weiß und Rot", "Gelb und Rot" }, new[] { "¿De qué colores es la bandera italiana?", "Verde, blanco y rojo", "Azul, blanco y rojo", "Amarillo y rojo" } },
        new[] { new[] { "Qual è l'isola più grande d'Italia?", "La Sicilia", "La Sardegna", "L'Elba" }, new[] { "Which is the largest island of Italy?", "Sicily", "Sardinia", "Elba" }, new[] { "Quelle est la plus grande île d'Italie ?", "La Sicile", "La Sardaigne", "L'île d'Elbe" }, new[] { "Welche ist die größte Insel Italiens?", "Sizilien", "Sardinien", "Elba" }, new[] { "¿Cuál es la isla más grande de Italia?", "Sicilia", "Cerdeña", "Elba" } },
        new[] { new[] { "In quale città si trova il Colosseo?", "Roma", "Verona", "Milano" }, new[] { "In which city is the Colosseum?", "Rome", "Verona", "Milan" }, new[] { "Dans quelle ville se trouve le Colisée ?", "Rome", "Vérone", "Milan" }, new[] { "In welcher Stadt steht das Kolosseum?", "Rom", "Verona", "Mailand" }, new[] { "¿En qué ciudad está el Coliseo?", "Roma", "Verona", "Milán" } },
        new[] { new[] { "Da quale città viene la pizza margherita?", "Napoli", "Genova", "Bari" }, new[] { "Which city does pizza margherita come from?", "Naples", "Genoa", "Bari" }, new[] { "De quelle ville vient la pizza margherita ?", "Naples", "Gênes", "Bari" }, new[] { "Aus welcher Stadt kommt die Pizza Margherita?", "Neapel", "Genua", "Bari" }, new[] { "¿De qué ciudad es la pizza margarita?", "Nápoles", "Génova", "Bari" } },
        new[] { new[] { "A che cosa somiglia la forma dell'Italia?", "A uno stivale", "A un cappello", "A un pesce" }, new[] { "What does the shape of Italy look like?", "A boot", "A hat", "A fish" }, new[] { "À quoi ressemble la forme de l'Italie ?", "À une botte", "À un chapeau", "À un poisson" }, new[] { "Wie sieht die Form Italiens aus?", "Wie ein Stiefel", "Wie ein Hut", "Wie ein Fisch" }, new[] { "¿A qué se parece la forma de Italia?", "A una bota", "A un sombrero", "A un pez" } },
        new[] { new[] { "Quale mare bagna Venezia?", "L'Adriatico", "Il Tirreno", "Il Baltico" }, new[] { "Which sea is Venice on?", "The Adriatic", "The Tyrrhenian", "The Baltic" }, new[] { "Quelle mer baigne Venise ?", "L'Adriatique", "La mer Tyrrhénienne", "La Baltique" }, new[] { "An welchem Meer liegt Venedig?", "An der Adria", "Am Tyrrhenischen Meer", "An der Ostsee" }, new[] { "¿Qué mar baña Venecia?", "El Adriático", "El Tirreno", "El Báltico" } },
    };

    /// <summary>Monuments and their cities: question, right answer, wrong answer.</summary>
    public static readonly string[][][] Monuments =
    {
        new[] { new[] { "Dove si trova il Colosseo?", "Roma", "Parigi" }, new[] { "Where is the Colosseum?", "Rome", "Paris" }, new[] { "Où se trouve le Colisée ?", "Rome", "Paris" }, new[] { "Wo steht das Kolosseum?", "Rom", "Paris" }, new[] { "¿Dónde está el Coliseo?", "Roma", "París" } },
        new[] { new[] { "Dove si trova il Ponte di Rialto?", "Venezia", "Firenze" }, new[] { "Where is the Rialto Bridge?", "Venice", "Florence" }, new[] { "Où se trouve le pont du Rialto ?", "Venise", "Florence" }, new[] { "Wo steht die Rialtobrücke?", "Venedig", "Florenz" }, new[] { "¿Dónde está el puente de Rialto?", "Venecia", "Florencia" } },
        new[] { new[] { "Dove si trova il Ponte Vecchio?", "Firenze", "Genova" }, new[] { "Where is the Ponte Vecchio?", "Florence", "Genoa" }, new[] { "Où se trouve le Ponte Vecchio ?", "Florence", "Gênes" }, new[] { "Wo steht der Ponte Vecchio?", "Florenz", "Genua" }, new[] { "¿Dónde está el Ponte Vecchio?", "Florencia", "Génova" } },
        new[] { new[] { "Dove si trova il Duomo con la Madonnina?", "Milano", "Napoli" }, new[] { "Where is the cathedral with the Madonnina?", "Milan", "Naples" }, new[] { "Où se trouve la cathédrale de la Madonnina ?", "Milan", "Naples" }, new[] { "Wo steht der Dom mit der Madonnina?", "Mailand", "Neapel" }, new[] { "¿Dónde está la catedral de la Madonnina?", "Milán", "Nápoles" } },
        new[] { new[] { "Dove si trova l'Arena romana più famosa?", "Verona", "Torino" }, new[] { "Where is the most famous Roman arena?", "Verona", "Turin" }, new[] { "Où se trouvent les arènes romaines les plus célèbres ?", "Vérone", "Turin" }, new[] { "Wo steht die berühmteste römische Arena?", "Verona", "Turin" }, new[] { "¿Dónde está la arena romana más famosa?", "Verona", "Turín" } },
        new[] { new[] { "Dove si trova la Fontana di Trevi?", "Roma", "Bologna" }, new[] { "Where is the Trevi Fountain?", "Rome", "Bologna" }, new[] { "Où se trouve la fontaine de Trevi ?", "Rome", "Bologne" }, new[] { "Wo steht der Trevi-Brunnen?", "Rom", "Bologna" }, new[] { "¿Dónde está la Fontana de Trevi?", "Roma", "Bolonia" } },
        new[] { new[] { "Dove si trova la Mole Antonelliana?", "Torino", "Palermo" }, new[] { "Where is the Mole Antonelliana?", "Turin", "Palermo" }, new[] { "Où se trouve la Mole Antonelliana ?", "Turin", "Palerme" }, new[] { "Wo steht die Mole Antonelliana?", "Turin", "Palermo" }, new[] { "¿Dónde está la Mole Antonelliana?", "Turín", "Palermo" } },
        new[] { new[] { "Quale città guarda il Vesuvio?", "Napoli", "Bari" }, new[] { "Which city looks at Vesuvius?", "Naples", "Bari" }, new[] { "Quelle ville regarde le Vésuve ?", "Naples", "Bari" }, new[] { "Welche Stadt blickt auf den Vesuv?", "Neapel", "Bari" }, new[] { "¿Qué ciudad mira al Vesubio?", "Nápoles", "Bari" } },
        new[] { new[] { "Dove si trovano i trulli?", "Alberobello", "Como" }, new[] { "Where are the trulli houses?", "Alberobello", "Como" }, new[] { "Où se trouvent les trulli ?", "Alberobello", "Côme" }, new[] { "Wo stehen die Trulli?", "Alberobello", "Como" }, new[] { "¿Dónde están los trulli?", "Alberobello", "Como" } },
        new[] { new[] { "Dove si trova la Torre pendente?", "Pisa", "Venezia" }, new[] { "Where is the Leaning Tower?", "Pisa", "Venice" }, new[] { "Où se trouve la tour penchée ?", "Pise", "Venise" }, new[] { "Wo steht der schiefe Turm?", "Pisa", "Venedig" }, new[] { "¿Dónde está la torre inclinada?", "Pisa", "Venecia" } },
    };

    /// <summary>The colours of the picture quiz: a name per language and the colour itself.</summary>
    public static readonly (string[] Names, (byte R, byte G, byte B) Rgb)[] Colours =
    {
        (new[] { "rosso", "red", "rouge", "rot", "rojo" }, (230, 57, 70)),
        (new[] { "blu", "blue", "bleu", "blau", "azul" }, (52, 110, 235)),
        (new[] { "verde", "green", "vert", "grün", "verde" }, (46, 184, 92)),
        (new[] { "giallo", "yellow", "jaune", "gelb", "amarillo" }, (255, 210, 40)),
        (new[] { "arancione", "orange", "orange", "orange", "naranja" }, (255, 140, 30)),
        (new[] { "viola", "purple", "violet", "lila", "morado" }, (150, 80, 220)),
        (new[] { "rosa", "pink", "rose", "rosa", "rosa" }, (255, 130, 190)),
        (new[] { "marrone", "brown", "marron", "braun", "marrón" }, (130, 80, 40)),
        (new[] { "nero", "black", "noir", "schwarz", "negro" }, (30, 30, 35)),
        (new[] { "azzurro", "light blue", "bleu clair", "hellblau", "celeste" }, (120, 200, 255)),
    };

    /// <summary>"Which one is {0}?" per language.</summary>
    public static readonly string[] WhichColour =
    {
        "Quale è di colore {0}?", "Which one is {0}?", "Lequel est {0} ?", "Welches ist {0}?", "¿Cuál es de color {0}?",
    };

    /// <summary>English tennis questions: four answers, the first right.</summary>
    public static readonly string[][] Tennis =
    {
        new[] { "How many players are on court in a singles match?", "Two", "Four", "Three", "One" },
        new[] { "What is a score of zero called in tennis?", "Love", "Nil", "Zero", "Duck" },
        new[] { "What comes after 15 and 30 in a game?", "40", "45", "35", "50" },
        new[] { "What do you call a serve the receiver cannot touch?", "An ace", "A let", "A volley", "A lob" },
        new[] { "How many sets does a player need to win a five-set match?", "Three", "Two", "Four", "Five" },
        new[] { "What is 40-40 called?", "Deuce", "Tie", "Even", "Double" },
        new[] { "What is it called when a serve touches the net and lands in?", "A let", "A fault", "An ace", "A smash" },
        new[] { "Which of these is played on grass?", "Wimbledon", "Roland Garros", "The Olympics in water", "Ice hockey" },
        new[] { "How many serves does a player get for each point?", "Two", "One", "Three", "Four" },
        new[] { "What do you hit the ball with?", "A racket", "A bat", "A club", "A stick" },
        new[] { "A shot hit high over the other player is a...", "Lob", "Drop", "Slice", "Smash" },
        new[] { "What colour are most tennis balls?", "Yellow", "Red", "Blue", "Black" },
    };
}
