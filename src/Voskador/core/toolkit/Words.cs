/*
 * Holds fixed word tables from which user names can be put together, and joins them into one
 * combined table on demand. Each pool is a plain array that callers index directly; choosing a
 * word and assembling a name are left to them. The first read of All copies the pools into a
 * single array and caches it in a static field, and later reads return that same array. The arrays
 * are shared and their elements can be written, so callers must treat them as read-only: a change
 * would be seen by every other user of that array.
 */
using engine;

namespace voskador.core;

/// <summary>English word pools for generated user names.</summary>
public static class Words
{
    /// <summary>
    /// Names a pool by number. The values are written out, so reordering the members does not
    /// change what a stored number means, and an unset field of this type reads as All. Nothing in
    /// this class turns a member into an array; code that takes a Pools value does that mapping
    /// itself. Numbers has no word table here, so such code needs a separate case for it, and Nouns
    /// leads to an empty array.
    /// </summary>
    public enum Pools
    {
        All = 0,
        Animals = 1,
        Adjectives = 2,
        Nouns = 3,
        NickNames = 4,
        Numbers = 5,
    }

    /// <summary>
    /// Cache behind All; null until the first read. It is filled on demand rather than by an
    /// initializer because static initializers run in textual order: one placed here would run
    /// before the tables below were assigned and would find them null. Once filled it is not
    /// rebuilt, so replacing a word in one of the pools afterwards does not show up in All.
    /// </summary>
    [ProcessWide("a constant table, built on first use")]
    private static string[]? all;

    /// <summary>Lower-case adjectives, alphabetical.</summary>
    [ProcessWide("a constant table")]
    public static readonly string[] Adjectives =
    {
        "adventurous", "aggressive", "agreeable", "alert", "alive", "amused", "angry", "annoyed", "annoying", "anxious",
        "arrogant", "ashamed", "attractive", "average", "awful", "bad", "beautiful", "better", "bewildered", "black",
        "bloody", "blue", "blue-eyed", "blushing", "bored", "brainy", "brave", "breakable", "bright", "busy", "calm",
        "careful", "cautious", "charming", "cheerful", "clean", "clear", "clever", "cloudy", "clumsy", "colorful",
        "combative", "comfortable", "concerned", "condemned", "confused", "cooperative", "courageous", "crazy",
        "creepy", "crowded", "cruel", "curious", "cute", "dangerous", "dark", "dead", "defeated", "defiant",
        "delightful", "depressed", "determined", "different", "difficult", "disgusted", "distinct", "disturbed",
        "dizzy", "doubtful", "drab", "dull",
    };

    /// <summary>
    /// An empty array rather than null, so length checks, loops and the joining in All work without
    /// a special case; it simply adds nothing there. Code that draws a random word must check the
    /// length first, because there is no valid index, not even 0. Words added here would shift the
    /// positions of the nicknames and animals in All.
    /// </summary>
    [ProcessWide("a constant table")]
    public static readonly string[] Nouns = Array.Empty<string>();

    /// <summary>Given names and their pet forms; a few repeat, and a repeat is drawn more often.</summary>
    [ProcessWide("a constant table")]
    public static readonly string[] NickNames =
    {
        "Abby", "Abe", "Addie", "Adele", "Agnes", "Al", "Alan", "Albert", "Alec", "Alex", "Alexa", "Alfie", "Alice",
        "Ally", "Amanda", "Amber", "Amelia", "Amy", "Andy", "Angie", "Ann", "Annie", "Archie", "Arnie", "Art", "Audrey",
        "Austin", "Barb", "Barbara", "Barney", "Barry", "Bart", "Bea", "Becca", "Becky", "Bella", "Ben", "Benji",
        "Benny", "Bernie", "Bert", "Beth", "Betsy", "Betty", "Bill", "Billy", "Bob", "Bobbie", "Bobby", "Bonnie",
        "Brad", "Brenda", "Brett", "Bridget", "Brooke", "Bruce", "Bud", "Buddy", "Cal", "Callie", "Cam", "Candy",
        "Carl", "Carla", "Carol", "Carrie", "Casey", "Cass", "Cassie", "Cathy", "Charlie", "Chase", "Chet", "Chloe",
        "Chris", "Chrissy", "Chuck", "Cindy", "Claire", "Clara", "Cliff", "Cody", "Colin", "Connie", "Cora", "Corey",
        "Craig", "Cy", "Dan", "Dana", "Danny", "Daphne", "Dave", "Davey", "Dawn", "Deb", "Debbie", "Dee", "Della",
        "Dennis", "Derek", "Di", "Diana", "Dick", "Dina", "Dolly", "Don", "Donna", "Donny", "Dora", "Dot", "Dottie",
        "Doug", "Drew", "Duke", "Dustin", "Ed", "Eddie", "Edie", "Effie", "Elaine", "Eli", "Eliza", "Ella", "Ellie",
        "Elly", "Emma", "Emmy", "Eric", "Ernie", "Essie", "Ethan", "Etta", "Eva", "Eve", "Evie", "Fanny", "Fay",
        "Felix", "Fern", "Fiona", "Flo", "Flora", "Floyd", "Fran", "Frank", "Frankie", "Fred", "Freddie", "Freddy",
        "Frida", "Gabby", "Gail", "Gary", "Gene", "Geoff", "George", "Georgie", "Gerry", "Gil", "Gina", "Ginger",
        "Ginny", "Gordy", "Grace", "Gracie", "Greg", "Gus", "Gwen", "Hal", "Hank", "Hannah", "Harry", "Hattie", "Hazel",
        "Heather", "Helen", "Henry", "Herb", "Hettie", "Holly", "Howie", "Hugh", "Hughie", "Ian", "Ike", "Ida", "Irene",
        "Iris", "Issy", "Ivy", "Izzy", "Jack", "Jackie", "Jake", "Jamie", "Jan", "Jane", "Janet", "Janie", "Jay",
        "Jean", "Jeff", "Jen", "Jenny", "Jerry", "Jess", "Jessie", "Jill", "Jim", "Jimmy", "Jo", "Joan", "Joanie",
        "Jodie", "Joe", "Joey", "John", "Johnny", "Jon", "Josh", "Josie", "Joy", "Judy", "Jules", "Julie", "June",
        "Kate", "Katie", "Kathy", "Kay", "Keith", "Kelly", "Ken", "Kenny", "Kerry", "Kev", "Kim", "Kit", "Kitty",
        "Kris", "Kurt", "Larry", "Laura", "Laurie", "Len", "Lenny", "Leo", "Les", "Lettie", "Libby", "Lily", "Linda",
        "Lisa", "Liz", "Lizzie", "Lois", "Lola", "Lou", "Louie", "Lucy", "Luke", "Lulu", "Lynn", "Maddie", "Maggie",
        "Mandy", "Marge", "Margie", "Maria", "Marty", "Mary", "Matt", "Mattie", "Max", "Maxie", "May", "Meg", "Mel",
        "Mick", "Mickey", "Mike", "Millie", "Milly", "Mindy", "Minnie", "Missy", "Mitch", "Molly", "Mona", "Monty",
        "Moe", "Mo", "Murphy", "Nan", "Nancy", "Nate", "Ned", "Nell", "Nellie", "Nick", "Nicky", "Nico", "Nina", "Noah",
        "Nora", "Norm", "Olive", "Ollie", "Oscar", "Owen", "Paddy", "Pam", "Pat", "Patsy", "Patty", "Paul", "Pauly",
        "Peg", "Peggy", "Penny", "Percy", "Pete", "Peter", "Phil", "Phoebe", "Pip", "Polly", "Poppy", "Quinn", "Rachel",
        "Ralph", "Randy", "Ray", "Reg", "Reggie", "Rich", "Richie", "Rick", "Ricky", "Rita", "Rob", "Robbie", "Robin",
        "Rod", "Roger", "Ron", "Ronnie", "Rosa", "Rose", "Rosie", "Roy", "Ruby", "Rudy", "Russ", "Rusty", "Ruth",
        "Sadie", "Sal", "Sally", "Sam", "Sammy", "Sandy", "Sara", "Sarah", "Scott", "Sean", "Shelly", "Sid", "Sis",
        "Sophie", "Stan", "Steph", "Steve", "Stevie", "Sue", "Susie", "Suzy", "Tam", "Tammy", "Ted", "Teddy", "Terry",
        "Tess", "Tessa", "Theo", "Tilly", "Tim", "Timmy", "Tina", "Toby", "Todd", "Tom", "Tommy", "Toni", "Tony",
        "Tracy", "Trish", "Trudy", "Val", "Vera", "Vic", "Vicky", "Vince", "Vinny", "Viv", "Wally", "Walt", "Wendy",
        "Will", "Willa", "Willie", "Willy", "Win", "Winnie", "Zach", "Zack", "Zoe", "Zeke", "Zelda", "Zara", "Yvonne",
        "Yolanda", "Xavier", "Wyatt", "Wes", "Wade", "Vern", "Vanessa", "Ursula", "Trevor", "Tabby", "Stella", "Rory",
        "Reenie", "Nessa", "Lottie", "Lenore", "Kenzie", "Jasper", "Ingrid", "Abby", "Ben", "Kate", "Sam", "Tom", "Max",
    };

    /// <summary>Animal words grouped by kind; some are the first word of a two-word name.</summary>
    [ProcessWide("a constant table")]
    public static readonly string[] Animals =
    {
        "frog", "toad", "newt", "salamander", "axolotl", "spider", "tarantula", "harvestman", "scorpion", "harvestman",
        "sparrow", "robin", "eagle", "hawk", "falcon", "owl", "parrot", "peacock", "pigeon", "crow", "raven", "swan",
        "goose", "duck", "pelican", "penguin", "ostrich", "kiwi", "emu", "flamingo", "heron", "stork", "crane",
        "kingfisher", "woodpecker", "hummingbird", "vulture", "seagull", "magpie", "peacock", "turkey", "chicken",
        "rooster", "fish", "shark", "whale", "dolphin", "octopus", "squid", "jellyfish", "starfish", "crab", "lobster",
        "shrimp", "seahorse", "eel", "salmon", "trout", "tuna", "cod", "clownfish", "stingray", "piranha", "catfish",
        "goldfish", "oyster", "clam", "mussel", "urchin", "sea", "walrus", "seal", "orca", "narwhal", "manatee", "ant",
        "bee", "wasp", "hornet", "beetle", "ladybug", "butterfly", "moth", "dragonfly", "grasshopper", "cricket",
        "mosquito", "fly", "flea", "mantis", "cockroach", "bear", "wolf", "fox", "lion", "tiger", "leopard", "cheetah",
        "jaguar", "lynx", "hyena", "elephant", "giraffe", "zebra", "hippo", "rhino", "gorilla", "chimpanzee", "monkey",
        "baboon", "lemur", "sloth", "koala", "kangaroo", "wombat", "platypus", "panda", "polar", "bear", "hare",
        "rabbit", "squirrel", "beaver", "otter", "badger", "weasel", "ferret", "skunk", "raccoon", "hedgehog", "mole",
        "mouse", "rat", "hamster", "bat", "deer", "moose", "elk", "reindeer", "camel", "llama", "alpaca", "horse",
        "donkey", "cow", "bull", "goat", "sheep", "pig", "boar", "bison", "antelope", "gazelle", "prairie", "dog",
        "red", "armadillo", "anteater", "opossum", "meerkat", "mongoose", "seal", "hare", "snail", "slug", "lizard",
        "gecko", "iguana", "chameleon", "crocodile", "alligator", "turtle", "tortoise", "snake", "cobra", "python",
        "viper", "rattlesnake", "anaconda", "snake", "worm", "earthworm", "leech", "centipede", "millipede",
    };

    /// <summary>Adjectives, nouns, nicknames and animals in that order, built once.</summary>
    public static string[] All
    {
        // Repeats are kept, and the pools are not balanced against each other: a uniform draw
        // favours the larger pools, and a word listed twice, such as Ben or peacock, has twice the
        // chance of one listed once. Letter case is kept as well, so lower-case adjectives and
        // animals stand beside capitalised nicknames, and a caller that wants one style has to
        // convert the word itself.
        get
        {
            // Only the first read pays for the joining; later reads cost a null check.
            if (all is null)
            {
                // The capacity is the exact sum of the pool lengths, so the list does not have to
                // grow while the pools are copied in. A new pool needs its length added here as
                // well as its own AddRange below.
                var list = new List<string>(Adjectives.Length + Nouns.Length + NickNames.Length + Animals.Length);
                // The order fixes each word's index. With 71 adjectives and no nouns, index 0 is
                // adventurous, 70 is dull and 71 is Abby, the first nickname. Moving these calls
                // changes which word a given index yields.
                list.AddRange(Adjectives);
                list.AddRange(Nouns);
                list.AddRange(NickNames);
                list.AddRange(Animals);
                // Assigned last, once the list is complete, so the field goes from null straight
                // to the full table; if building throws, it stays null and the next read starts
                // again.
                all = list.ToArray();
            }
            // Hands out the cached array itself, not a copy. Sorting or shuffling it in place
            // would change the order for later readers too, so copy it first.
            return all;
        }
    }
}
