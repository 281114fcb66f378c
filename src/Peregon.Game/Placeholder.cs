namespace Peregon.Game; public static class Placeholder {}
