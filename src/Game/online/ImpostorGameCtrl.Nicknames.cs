namespace Vantora.GameLogic;

public partial class ImpostorGameCtrl
{
    // Handles of two capitalised words (a few with digits) and ordinary given names; plain ASCII, no spaces, no per cent
    // sign, so they read as any phone's nickname and travel unchanged in a picture address.
    private static readonly string[] s_nicknames =
    [
        "ShadowFox", "PixelKnight", "IronBadger", "LuckyPanda", "NightOwl", "SilentWolf", "FrostByte", "CrazyLlama",
        "TurboSnail", "RocketBoy", "BlueTiger42", "DarkMoon77", "SneakyPenguin", "MightyMoose", "CaptainWaffle",
        "StormRider", "LazyDragon", "HappyHippo", "SpeedyGnome", "ThunderCat", "BrickLayer", "TowerKing", "StackMaster",
        "CraneQueen", "SkyBuilder", "CloudHopper", "FuzzyBear", "JollyRoger", "NinjaTurnip99", "SuperNova", "GoldenEagle",
        "SilverArrow", "RedBaron", "GreenGecko", "PurpleRain", "OrangeJuice", "CosmicCow", "AtomicAnt", "MagicMango",
        "SpicyTaco", "CrispyBacon", "WildHorse", "BraveHeart", "QuietStorm", "FlyingFish", "DancingBear", "LoudParrot",
        "SleepyKoala", "GrumpyCat", "MoonWalker", "StarGazer", "SunChaser", "RainMaker", "SnowFlake", "IceBreaker",
        "FireStarter", "SteelHammer", "StoneWall", "WoodPecker", "PaperPlane", "RubberDuck", "CandyCrunch", "CookieBandit",
        "BananaSplit", "CherryBomb", "LemonDrop", "PepperJack", "HoneyBadger", "PandaPilot", "TigerClaw", "EagleEye",
        "FalconDive", "WolfPack", "BearHug", "FoxTrot", "LionHeart", "SharkBite", "OctoPus8", "BlockBuster", "TopStacker",
        "WobblyTower", "SteadyHands", "PerfectDrop", "GravityGuru", "BalanceBeam", "TiltMaster", "SwingKing", "RopeRunner",
        "HookShot", "BoltAction", "PixelPirate", "RetroGamer", "ArcadeAce", "JoyStick", "GameOver", "LevelUp",
        "HighScore", "PlayerOne", "BonusRound", "ComboBreaker", "Alex", "Emma", "Lucas", "Olivia", "Noah", "Mia",
        "Leo", "Sofia", "Hugo", "Chloe", "Mateo", "Lena", "Elias", "Nora", "Oscar", "Julia", "Felix", "Clara",
        "Jonas", "Alice", "Louis", "Ines", "Tom", "Zoe", "Max", "Lea", "Paul", "Anna", "Luca", "Sara", "Nico",
        "Maya", "Theo", "Ella", "Ivan", "Nina", "Marco", "Laura", "David", "Eva", "Samuel", "Lucy", "Adam", "Rosa",
        "Kai", "Amir", "Yuki", "Kenji", "Priya", "Ravi", "Omar", "Fatima", "Diego", "Carmen", "Pablo", "Elena",
        "Sven", "Ingrid", "Pierre", "Camille", "Marta", "Tomas", "Aiko", "Mei", "Chen", "Jakub", "Olga", "Dmitri",
        "Emil", "Freya",
    ];
}
