#version 330

// The colour's opacity already carries the fog at the caster (shadows fade with the floor they
// lie on); a shadow is small enough for one value.
uniform vec4 colDiffuse;

out vec4 finalColor;

void main()
{
    finalColor = colDiffuse;
}
