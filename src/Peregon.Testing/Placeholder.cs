namespace Peregon.Testing; public static class Placeholder {}
