// Brings the upper folder's names in with a using-directive.
using namespace standin::worlds;
